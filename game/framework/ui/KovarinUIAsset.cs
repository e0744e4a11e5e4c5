using Engine;

namespace Kovarin.UI;

/// <summary>Base of the game's UI pieces: keeps the object's rectangle at hand.</summary>
public class KovarinUIAsset : Behaviour
{
    protected Engine.UI.RectTransform? _rectTransform;

    /// <summary>The object's rectangle, fetched again when the cached one is gone.</summary>
    public Engine.UI.RectTransform? RectTransform
    {
        get
        {
            if (!_rectTransform.Alive()) _rectTransform = Transform as Engine.UI.RectTransform;
            return _rectTransform;
        }
    }

    protected override void Awake()
    {
        _rectTransform = Transform as Engine.UI.RectTransform;
    }
}
