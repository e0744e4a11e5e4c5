using Engine;

namespace Kovarin.Service.AssetService;

/// <summary>A decoded GIF, and the content of its cache file: per frame the colour indices, and the colour table.</summary>
public sealed class UncompressedGIF
{
    public int Width;
    public int Height;

    /// <summary>Per frame in order: the colour indices, rows from the top, each row from the left.</summary>
    public byte[][] TextureBytes = [];

    // The colour table by channel, filled for saving.
    public byte[] _r = [];
    public byte[] _g = [];
    public byte[] _b = [];
    public byte[] _a = [];

    /// <summary>The global colour table; not stored, rebuilt from the channels after loading.</summary>
    public Color32[] ColorTable = [];

    public void BuildRGBATables()
    {
        _r = new byte[ColorTable.Length];
        _g = new byte[ColorTable.Length];
        _b = new byte[ColorTable.Length];
        _a = new byte[ColorTable.Length];
        for (int i = 0; i < ColorTable.Length; i++)
        {
            _r[i] = ColorTable[i].r;
            _g[i] = ColorTable[i].g;
            _b[i] = ColorTable[i].b;
            _a[i] = ColorTable[i].a;
        }
    }

    /// <exception cref="InvalidDataException">The channel arrays differ in length.</exception>
    public void BuildColorTable()
    {
        if (_g.Length != _r.Length || _b.Length != _r.Length || _a.Length != _r.Length)
            throw new InvalidDataException("UncompressedGif::BuildColorTable : bad RGBA Size");
        ColorTable = new Color32[_r.Length];
        for (int i = 0; i < _r.Length; i++) ColorTable[i] = new Color32(_r[i], _g[i], _b[i], _a[i]);
    }
}
