using Engine;
using Engine.Rendering;
using Engine.UI;
using Kovarin.Service;

/// <summary>
/// Shows a texture file of persistent data on its object's raw image, and shows it anew whenever the loader
/// service saves that file.
/// </summary>
public class RawImageLoader : UIBehaviour
{
    /// <summary>Shown while loading; when empty the raw image is hidden until the texture arrives.</summary>
    public ITexture? LoadingImage;

    /// <summary>A file under persistent data.</summary>
    public string Filename = "";

    public bool LoadAtStart;

    private RawImage? _rawImage;
    private LoaderService? _subscribed;

    protected override void Awake() => _rawImage = GetComponent<RawImage>();

    protected override void Start()
    {
        if (LoadAtStart) Refresh();
        _subscribed = LoaderService.I;
        if (_subscribed is not null) _subscribed.OnSaved += OnSaved;
    }

    public void Refresh()
    {
        if (_rawImage is null) return;
        if (LoadingImage is not null) _rawImage.Texture = LoadingImage;
        else _rawImage.Enabled = false;
        if (LoaderService.I is not { } loader)
        {
            Debug.LogError("RawImageLoader: there is no LoaderService to load " + Filename);
            return;
        }
        loader.LoadTextureFromPersistent(Filename, texture =>
        {
            if (!_rawImage.Alive()) return;
            _rawImage.Enabled = true;
            _rawImage.Texture = texture;
        });
    }

    private void OnSaved(string filename)
    {
        if (filename == Filename) Refresh();
    }

    protected override void OnDestroy()
    {
        if (_subscribed.Alive()) _subscribed.OnSaved -= OnSaved;
        _subscribed = null;
    }
}
