namespace Kovarin.Service;

/// <summary>The language tables; texts are looked up by key.</summary>
public partial class LocalizationService : Service<LocalizationService>
{
    /// <summary>The text of <paramref name="key"/> in the current language.</summary>
    public string Get(string key) => key;

    protected override void InitService()
    {
    }
}
