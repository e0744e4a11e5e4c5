using Engine.Imaging;
using Engine.Rendering;

namespace Engine;

/// <summary>Assets made from a finished request's bytes.</summary>
public static class ContentRequestAssets
{
    /// <summary>The PNG or JPEG image the request received, as a texture; null before done, on error, or for other data.</summary>
    public static Texture2D? GetTexture(this ContentRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!request.IsDone || request.Error is not null || request.Bytes is not { } bytes) return null;
        return ImageConversion.DecodeTexture(bytes, Path.GetFileNameWithoutExtension(request.Url), out _);
    }

    /// <summary>The WAV or Ogg Vorbis sound the request received; null before done, on error, or for other data.</summary>
    public static AudioData? GetAudioData(this ContentRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!request.IsDone || request.Error is not null || request.Bytes is not { } bytes) return null;
        if (!AudioDecoder.TryDecode(bytes, out var audio, out _)) return null;
        audio!.Name = Path.GetFileNameWithoutExtension(request.Url);
        return audio;
    }
}
