using System.Text;

namespace Engine;

/// <summary>
/// The contents of a text file held as an asset: the raw bytes and their UTF-8 text. Built from either form;
/// the other is derived on first use.
/// </summary>
public sealed class TextAsset : EngineObject
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private byte[]? _bytes;
    private string? _text;

    /// <summary>An asset holding <paramref name="text"/>; its bytes are the UTF-8 encoding of it.</summary>
    public TextAsset(string text, string name = "")
    {
        ArgumentNullException.ThrowIfNull(text);
        _text = text;
        Name = name;
    }

    /// <summary>
    /// An asset holding a copy of <paramref name="bytes"/>; its text is their UTF-8 decoding, without a leading
    /// byte order mark.
    /// </summary>
    public TextAsset(byte[] bytes, string name = "")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        _bytes = (byte[])bytes.Clone();
        Name = name;
    }

    /// <summary>The contents as text.</summary>
    public string Text => _text ??= Decode(_bytes!);

    /// <summary>A copy of the contents as bytes.</summary>
    public byte[] Bytes => (byte[])(_bytes ??= Utf8.GetBytes(_text!)).Clone();

    private static string Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (span.StartsWith(bom))
            span = span[bom.Length..];
        return Utf8.GetString(span);
    }
}
