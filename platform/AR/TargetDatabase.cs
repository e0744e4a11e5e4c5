using System.Buffers.Binary;
using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Engine;

namespace Platform.AR;

/// <summary>
/// The model-target database of the track: its name and bounding size, its outer outline on the ground (from
/// the binary file) and the guide view's pose, all in the target's frame (origin at the track's centre on the
/// ground). Read from the pair of files the boot loader copies into persistent data.
/// </summary>
public sealed class TargetDatabase
{
    public const string DefaultName = "orlund-velquar-track";
    private const uint Magic = 0x44545156; // "VQTD" little-endian
    private const int MaxPoints = 4096;

    public TargetDatabase(string name, Vector3 size, IReadOnlyList<Vector2> outline, PhonePose guideView)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(outline);
        if (outline.Count < 3) throw new ArgumentException("An outline needs at least three points.", nameof(outline));
        Name = name;
        Size = size;
        Outline = outline;
        GuideView = guideView;
    }

    public string Name { get; }

    /// <summary>The track's bounding box: length (x), height (y), width (z).</summary>
    public Vector3 Size { get; }

    /// <summary>The outer outline on the ground as (x, z), in order around the track.</summary>
    public IReadOnlyList<Vector2> Outline { get; }

    /// <summary>Where the camera should stand for the first scan.</summary>
    public PhonePose GuideView { get; }

    /// <summary>
    /// The database named <paramref name="name"/> in <paramref name="folder"/> (its ".xml" and the binary file it names).
    /// Throws <see cref="InvalidDataException"/> with the reason for a file that is missing or malformed.
    /// </summary>
    public static TargetDatabase Load(string folder, string name = DefaultName)
    {
        ArgumentNullException.ThrowIfNull(folder);
        string xmlPath = Path.Combine(folder, name + ".xml");
        XDocument doc;
        try
        {
            doc = XDocument.Load(xmlPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or XmlException)
        {
            throw new InvalidDataException($"The target database {xmlPath} cannot be read: {e.Message}", e);
        }
        var target = doc.Root?.Element("ModelTarget") ?? throw new InvalidDataException($"{xmlPath} has no ModelTarget.");
        string targetName = (string?)target.Attribute("name") ?? name;
        Vector3 size = ParseVector((string?)target.Attribute("size"), xmlPath, "size");
        string data = (string?)target.Attribute("data") ?? throw new InvalidDataException($"{xmlPath}: the ModelTarget names no data file.");
        if (data.Length == 0 || Path.GetFileName(data) != data) throw new InvalidDataException($"{xmlPath}: the data file must be a plain file name beside it.");
        var guide = target.Element("GuideView") ?? throw new InvalidDataException($"{xmlPath} has no GuideView.");
        var guidePose = new PhonePose(
            ParseVector((string?)guide.Attribute("position"), xmlPath, "position"),
            Quaternion.Euler(ParseVector((string?)guide.Attribute("rotation"), xmlPath, "rotation")));

        string datPath = Path.Combine(folder, data);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(datPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"The target data {datPath} cannot be read: {e.Message}", e);
        }
        return new TargetDatabase(targetName, size, ParseOutline(bytes, datPath), guidePose);
    }

    /// <summary>The outline points of a binary target file.</summary>
    public static IReadOnlyList<Vector2> ParseOutline(ReadOnlySpan<byte> bytes, string source)
    {
        if (bytes.Length < 8 || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic) throw new InvalidDataException($"{source} is not a track target file.");
        int version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (version != 1) throw new InvalidDataException($"{source}: version {version} is not supported.");
        int count = BinaryPrimitives.ReadUInt16LittleEndian(bytes[6..]);
        if (count < 3 || count > MaxPoints) throw new InvalidDataException($"{source}: {count} outline points.");
        if (bytes.Length < 8 + count * 8) throw new InvalidDataException($"{source} is cut short.");
        var points = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            float x = BinaryPrimitives.ReadSingleLittleEndian(bytes[(8 + i * 8)..]);
            float z = BinaryPrimitives.ReadSingleLittleEndian(bytes[(12 + i * 8)..]);
            if (!float.IsFinite(x) || !float.IsFinite(z)) throw new InvalidDataException($"{source}: outline point {i} is not a number.");
            points[i] = new Vector2(x, z);
        }
        return points;
    }

    /// <summary>The track as the shipped database describes it, for runs without the files.</summary>
    public static TargetDatabase Default()
    {
        const float length = 0.92f, width = 0.48f, arcPoints = 9;
        float radius = width / 2f, centre = length / 2f - radius;
        var points = new List<Vector2>();
        for (int side = 0; side < 2; side++)
        {
            float cx = side == 0 ? centre : -centre;
            for (int i = 0; i < arcPoints; i++)
            {
                float a = -MathF.PI / 2f + MathF.PI * i / (arcPoints - 1) + side * MathF.PI;
                points.Add(new Vector2(cx + radius * MathF.Cos(a), radius * MathF.Sin(a)));
            }
        }
        return new TargetDatabase(DefaultName, new Vector3(length, 0.06f, width), points,
            new PhonePose(new Vector3(0f, 0.45f, -0.6f), Quaternion.Euler(35f, 0f, 0f)));
    }

    private static Vector3 ParseVector(string? text, string source, string what)
    {
        string[] parts = (text ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 3) throw new InvalidDataException($"{source}: {what} must be three numbers.");
        var v = new float[3];
        for (int i = 0; i < 3; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || !float.IsFinite(v[i]))
                throw new InvalidDataException($"{source}: {what} has a bad number \"{parts[i]}\".");
        }
        return new Vector3(v[0], v[1], v[2]);
    }
}
