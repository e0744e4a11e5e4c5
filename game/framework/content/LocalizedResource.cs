using Engine;
using Engine.UI;
using Kovarin.Service;

/// <summary>Shows the sprite resource "2D/" + the current language's text of <see cref="LocalizationKey"/> each time it is enabled.</summary>
public class LocalizedResource : UIBehaviour
{
    private const string SpriteFolder = "2D/";

    public string LocalizationKey = string.Empty;

    private Image? _image;

    protected override void Awake() => _image = GetComponent<Image>();

    protected override void OnEnable()
    {
        if (!_image.Alive()) return;
        var localization = LocalizationService.I ?? throw new InvalidOperationException("LocalizedResource: there is no localization service");
        _image.Sprite = Resources.Load<Sprite>(SpriteFolder + localization.Get(LocalizationKey));
    }
}
