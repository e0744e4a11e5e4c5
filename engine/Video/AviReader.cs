/*
 * Walks the nested chunks of an AVI file held in memory and notes where each JPEG frame lies,
 * without decoding or copying one. TryRead guards Read, which checks the outer header, lets Walk
 * fill one State across its recursion, and only then judges the values collected. Between these
 * methods an empty string means success. The resulting AviFile keeps the caller's array, so those
 * bytes must stay unchanged while the clip is in use.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Video;

/// <summary>
/// Reads the Motion-JPEG AVI files the game's clips are kept in: the main header's frame time and size, the video
/// stream's format, and the frames of stream 0 in the movie list. A damaged file gives an error, never an exception.
/// </summary>
public static class AviReader
{
    /// <summary>The largest picture side a clip may have.</summary>
    public const int MaxDimension = 4096;

    public static bool TryRead(byte[]? data, out AviFile? file, out string error)
    {
        file = null;
        try
        {
            error = Read(data, out file);
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            error = "The clip cannot be read: " + e.Message;
        }
        // Keeps the two results in step: a file comes with an empty error, and a null file with a
        // reason.
        if (error.Length > 0) file = null;
        return file is not null;
    }

    private static string Read(byte[]? data, out AviFile? file)
    {
        file = null;
        if (data is null || data.Length < 12) return "The file is too short to be an AVI clip.";
        if (FourCc(data, 0) != "RIFF" || FourCc(data, 8) != "AVI ") return "The file is no AVI clip (no RIFF AVI header).";
        // Summed as long, since a size near the top of the uint range would wrap; once checked
        // against the array's length it fits an int. Bytes after this end are ignored.
        long riffEnd = 8L + U32(data, 4);
        if (riffEnd > data.Length) return $"The clip is cut short: its header promises {riffEnd} bytes, the file has {data.Length}.";

        var state = new State();
        string walk = Walk(data, 12, (int)riffEnd, state, inMovie: false);
        if (walk.Length > 0) return walk;
        if (!state.HasMainHeader) return "The clip has no main header.";
        if (state.Compression != "MJPG") return $"The clip's video is '{state.Compression}', not Motion-JPEG.";
        if (state.Width <= 0 || state.Height <= 0 || state.Width > MaxDimension || state.Height > MaxDimension)
            return $"The clip's picture size {state.Width}x{state.Height} is not allowed.";
        if (state.MicrosecondsPerFrame == 0) return "The clip has no frame rate.";
        if (state.Frames.Count == 0) return "The clip has no frames.";
        file = new AviFile(data, state.Width, state.Height, 1_000_000.0 / state.MicrosecondsPerFrame, state.Frames);
        return string.Empty;
    }

    private sealed class State
    {
        public bool HasMainHeader;
        public uint MicrosecondsPerFrame;
        public int Width, Height;
        public string Compression = "";
        public readonly List<(int, int)> Frames = [];
    }

    private static string Walk(byte[] data, int at, int end, State state, bool inMovie)
    {
        while (at + 8 <= end)
        {
            string id = FourCc(data, at);
            uint size = U32(data, at + 4);
            int body = at + 8;
            // Compared before the casts below, so size is known to fit an int and the body to lie
            // inside its parent.
            if (size > (uint)(end - body)) return $"The clip is cut short: chunk '{Printable(id)}' at {at} runs past the end.";
            // Bodies are padded to an even length that the size leaves out: a size of 5 moves on
            // by 6.
            int next = body + (int)size + (int)(size & 1);
            if (id == "LIST")
            {
                if (size < 4) return $"A list at {at} is too short.";
                string kind = FourCc(data, body);
                // The first four bytes of a list are its kind, so its chunks start after them.
                // Once inside "movi", deeper lists count as movie data too.
                string inner = Walk(data, body + 4, body + (int)size, state, inMovie || kind == "movi");
                if (inner.Length > 0) return inner;
            }
            else if (id == "avih")
            {
                if (size < 40) return "The clip's main header is too short.";
                state.HasMainHeader = true;
                state.MicrosecondsPerFrame = U32(data, body);
                // Capped so that a huge value cannot turn negative in the cast; Read then refuses
                // it against MaxDimension.
                state.Width = (int)Math.Min(U32(data, body + 32), int.MaxValue);
                state.Height = (int)Math.Min(U32(data, body + 36), int.MaxValue);
            }
            else if (id == "strf" && state.Compression.Length == 0)
            {
                if (size < 20) return "The clip's stream format is too short.";
                // Taken from the first stream format only; a later one, such as a sound stream's,
                // finds Compression already filled.
                state.Compression = FourCc(data, body + 16);
            }
            else if (inMovie && (id == "00dc" || id == "00db"))
            {
                state.Frames.Add((body, (int)size));
            }
            at = next;
        }
        return string.Empty;
    }

    private static uint U32(byte[] data, int at) => BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at, 4));

    private static string FourCc(byte[] data, int at) => Encoding.ASCII.GetString(data, at, 4);

    private static string Printable(string id) => new(id.Select(c => c is >= ' ' and <= '~' ? c : '?').ToArray());
}
