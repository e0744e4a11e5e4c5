namespace Kovarin.Net;

/// <summary>Checks of values read from a peer before they reach this phone's screens or the track.</summary>
internal static class PayloadGuard
{
    /// <exception cref="FormatException">The value is no member of <typeparamref name="T"/>.</exception>
    public static T Defined<T>(T value, string key) where T : struct, Enum =>
        Enum.IsDefined(value)
            ? value
            : throw new FormatException($"\"{key}\" holds {Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)}, which is no {typeof(T).Name}.");

    /// <exception cref="FormatException">The value is NaN or infinite.</exception>
    public static float Finite(float value, string key) =>
        float.IsFinite(value) ? value : throw new FormatException($"\"{key}\" is not a finite number.");

    /// <exception cref="FormatException">A lane state holds a value no track reports.</exception>
    public static void Check(Kovarin.Service.TrackService.PlayerInfo info, string key)
    {
        // Codes the enumeration does not name are kept as numbers, but the track sends a single byte.
        if ((int)info.Error is < 0 or > byte.MaxValue)
            throw new FormatException($"\"{key}.Error\" holds {(int)info.Error}, which is no track error code.");
        Finite(info.LapTime, key + ".LapTime");
        Finite(info.VoltageLevel, key + ".VoltageLevel");
    }
}
