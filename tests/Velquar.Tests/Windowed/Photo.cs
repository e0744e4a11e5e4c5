using StbImageSharp;

namespace Velquar.Tests.Windowed;

/// <summary>Pixel counts that tell a drawn screen from a blank one, and two pictures apart.</summary>
internal static class Photo
{
    /// <summary>Pixels that differ from the picture's most common colour.</summary>
    public static int Drawn(ImageResult image)
    {
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < image.Data.Length; i += 3)
        {
            int rgb = image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2];
            counts[rgb] = counts.GetValueOrDefault(rgb) + 1;
        }
        return image.Width * image.Height - counts.Values.Max();
    }

    /// <summary>Pixels whose colours in two pictures of one size differ clearly (more than 60 over the three channels).</summary>
    public static int Differing(ImageResult a, ImageResult b)
    {
        int count = 0;
        for (int i = 0; i < a.Data.Length; i += 3)
        {
            if (Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]) > 60) count++;
        }
        return count;
    }
}
