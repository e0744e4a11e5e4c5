namespace Kovarin.Native;

public static class MediaTypeExtensions
{
    public static bool IsImage(this MediaType type) => type is >= MediaType.BMP and <= MediaType.WEBP;

    public static bool IsVideo(this MediaType type) => type is >= MediaType._3GP and <= MediaType.MKV;

    public static bool IsAudio(this MediaType type) => type is >= MediaType.AAC and <= MediaType.MP3;

    /// <summary>The name as the plug-in reads it: lower case, without underscores ("3gp", "mp4").</summary>
    public static string GetMediaTypeString(this MediaType type) =>
        type.ToString().Replace("_", "", StringComparison.Ordinal).ToLowerInvariant();
}
