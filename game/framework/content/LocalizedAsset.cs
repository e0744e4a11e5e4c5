using Engine;
using Engine.UI;
using Kovarin.Service;
using Assets = Kovarin.Service.AssetService.AssetService;

namespace Kovarin;

/// <summary>
/// Puts the current language's text of <see cref="LocalizationKey"/> on the text element of its object each time
/// it is enabled; without a text element, loads the sprite named by that text into an image that shows none.
/// </summary>
public class LocalizedAsset : UIBehaviour
{
    public string LocalizationKey = string.Empty;

    private Text? _text;
    private Image? _image;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        _image = GetComponent<Image>();
    }

    protected override void OnEnable()
    {
        var localization = LocalizationService.I ?? throw new InvalidOperationException("LocalizedAsset: there is no localization service");
        if (_text.Alive())
        {
            _text.Content = localization.Get(LocalizationKey);
            return;
        }
        if (!_image.Alive() || _image.Sprite is not null) return;
        var assets = Assets.I ?? throw new InvalidOperationException("LocalizedAsset: there is no asset service");
        var image = _image;
        assets.GetAsset<Sprite>(localization.Get(LocalizationKey), (sprite, error, _) =>
        {
            if (sprite is null || error != Assets.ErrorType.None)
                throw new InvalidOperationException("Could not find [" + Language.Current + "] sprite for " + LocalizationKey);
            if (!image.Alive()) return;
            image.Sprite = sprite;
            image.SetNativeSize();
        });
    }
}
