/*
 * Caches the image in Awake and sets its sprite by IsOrange whenever the base class's OnEnable
 * calls UpdateAsset, which throws when there is no image.
 */
using Engine.UI;

namespace Kovarin;

/// <summary>Gives its object's image the team's sprite.</summary>
public class FactionAssetImage : FactionAsset
{
    public Sprite? OrangeSprite;
    public Sprite? BlueSprite;

    private Image? _image;

    protected override void Awake() => _image = GetComponent<Image>();

    public override void UpdateAsset()
    {
        if (_image is null) throw new InvalidOperationException(Name + ": FactionAssetImage needs an image on its object.");
        _image.Sprite = IsOrange ? OrangeSprite : BlueSprite;
    }
}
