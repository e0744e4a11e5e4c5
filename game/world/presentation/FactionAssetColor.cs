/*
 * Finds the components once in Awake; UpdateAsset, run by the base class on every enable, then
 * picks a colour by IsOrange and writes it to those found.
 */
using Engine;
using Engine.UI;

namespace Kovarin;

/// <summary>Gives its object's image, text and particle system (whichever are there) the team colour.</summary>
public class FactionAssetColor : FactionAsset
{
    public Color OrangeColor;
    public Color BlueColor;

    private Image? _image;
    private Text? _text;
    private ParticleSystem? _particleSystem;

    /// <summary>
    /// Has to come before UpdateAsset, which passes over a null field without notice.
    /// </summary>
    protected override void Awake()
    {
        _image = GetComponent<Image>();
        _text = GetComponent<Text>();
        _particleSystem = GetComponent<ParticleSystem>();
    }

    public override void UpdateAsset()
    {
        Color color = IsOrange ? OrangeColor : BlueColor;
        if (_image is not null) _image.Color = color;
        if (_text is not null) _text.Color = color;
        if (_particleSystem is not null) _particleSystem.StartColor = color;
    }
}
