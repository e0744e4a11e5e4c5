namespace Kovarin.UI;

/// <summary>Base record of one carousel page.</summary>
[Serializable]
public class KovarinCarousel_PageData
{
}
