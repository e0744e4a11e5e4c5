namespace Kovarin.Native;

/// <summary>The media kinds the plug-in's save and share calls take.</summary>
public enum MediaType
{
    BMP = 0,
    GIF = 1,
    JPEG = 2,
    PNG = 3,
    WEBP = 4,
    _3GP = 5,
    MOV = 6,
    MP4 = 7,
    TS = 8,
    WEBM = 9,
    MKV = 10,
    AAC = 11,
    M4A = 12,
    FLAC = 13,
    OGG = 14,
    WAV = 15,
    MP3 = 16,
}
