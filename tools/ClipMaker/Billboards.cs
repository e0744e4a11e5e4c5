/*
 * Lists the billboard clips to render as data and draws nothing itself. All walks the language
 * table and yields one BillboardClip after another, pairing a file path with a look, a caption, a
 * length and the Intro and Loops flags. Program.MakeBillboards consumes the sequence, turning each
 * length into a frame count with FramesPerSecond and rendering at Width by Height.
 */
namespace ClipMaker;

/// <summary>
/// The stadium billboards' clips in each language, named as the language files' "billboard-" keys give them, and
/// the crowd loop that is the same in every language. Intros are short; the loops that follow them and the
/// crowd loop return to their first frame.
/// </summary>
internal static class Billboards
{
    public const int Width = 256, Height = 144, FramesPerSecond = 8;

    /// <summary>
    /// At 8 frames a second these come to 12, 16, 20 and 24 frames. Keep each length a whole number
    /// of frames, or the rounding in MakeBillboards changes the clip's duration.
    /// </summary>
    private const float IntroSeconds = 1.5f, LoopSeconds = 2f, OnceSeconds = 2.5f, CrowdSeconds = 3f;

    /// <summary>
    /// Both dictionaries need the same keys: All looks captions up by key, so a missing one throws
    /// KeyNotFoundException when the enumeration reaches it, after earlier clips have already been
    /// written.
    /// </summary>
    private static readonly (string Code, Dictionary<string, string> Captions)[] Languages =
    [
        ("en-US", new()
        {
            ["under-attack"] = "UNDER ATTACK!",
            ["repair-damage"] = "REPAIR THE DAMAGE",
            ["rebuild-your-ride"] = "REBUILD YOUR RIDE",
            ["winner-orange"] = "ORANGE WINS!",
            ["winner-blue"] = "BLUE WINS!",
            ["car-crashed"] = "CAR CRASHED!",
            ["takes-the-lead-orange"] = "ORANGE TAKES THE LEAD",
            ["takes-the-lead-blue"] = "BLUE TAKES THE LEAD",
            ["laps-to-go"] = "LAPS TO GO",
            ["attack-available"] = "ATTACK AVAILABLE",
        }),
        ("es-MX", new()
        {
            ["under-attack"] = "¡BAJO ATAQUE!",
            ["repair-damage"] = "REPARA EL DAÑO",
            ["rebuild-your-ride"] = "RECONSTRUYE TU CARRO",
            ["winner-orange"] = "¡GANA NARANJA!",
            ["winner-blue"] = "¡GANA AZUL!",
            ["car-crashed"] = "¡CHOQUE!",
            ["takes-the-lead-orange"] = "¡NARANJA AL FRENTE!",
            ["takes-the-lead-blue"] = "¡AZUL AL FRENTE!",
            ["laps-to-go"] = "VUELTAS RESTANTES",
            ["attack-available"] = "ATAQUE DISPONIBLE",
        }),
    ];

    /// <summary>
    /// Yields 20 clips for each language, fourteen from the paired looks and six single ones, then
    /// the shared crowd loop: 41 with two languages. The order also decides the cells of the
    /// contact sheet.
    /// </summary>
    public static IEnumerable<BillboardClip> All()
    {
        foreach (var (code, captions) in Languages)
        {
            // An intro and the loop that follows it.
            foreach (var (name, look) in new[]
            {
                ("under-attack", BillboardLook.UnderAttack), ("repair-damage", BillboardLook.Repair),
                ("rebuild-your-ride", BillboardLook.Rebuild), ("winner-orange", BillboardLook.WinnerOrange),
                ("winner-blue", BillboardLook.WinnerBlue), ("car-crashed", BillboardLook.Crashed),
                ("attack-available", BillboardLook.AttackAvailable),
            })
            {
                // The name is both the caption key and the file stem, so renaming one means
                // renaming the other.
                yield return new BillboardClip(Path.Combine(code, name + "-intro.avi"), look, captions[name], "", IntroSeconds, Intro: true, Loops: false);
                yield return new BillboardClip(Path.Combine(code, name + ".avi"), look, captions[name], "", LoopSeconds, Intro: false, Loops: true);
            }
            yield return new BillboardClip(Path.Combine(code, "takes-the-lead-orange.avi"), BillboardLook.LeadOrange, captions["takes-the-lead-orange"], "", OnceSeconds, Intro: true, Loops: false);
            yield return new BillboardClip(Path.Combine(code, "takes-the-lead-blue.avi"), BillboardLook.LeadBlue, captions["takes-the-lead-blue"], "", OnceSeconds, Intro: true, Loops: false);
            yield return new BillboardClip(Path.Combine(code, "laps-to-go-dynamic.avi"), BillboardLook.LapsToGo, captions["laps-to-go"], "", LoopSeconds, Intro: false, Loops: true);
            // The number travels apart from the caption, so one translated text serves the three
            // counts; the dynamic clip above passes an empty string in its place.
            foreach (string laps in new[] { "25", "50", "100" })
            {
                yield return new BillboardClip(Path.Combine(code, "laps-to-go-" + laps + ".avi"), BillboardLook.LapsToGo, captions["laps-to-go"], laps, OnceSeconds, Intro: true, Loops: false);
            }
        }
        yield return new BillboardClip("crowd-loop.avi", BillboardLook.Crowd, "", "", CrowdSeconds, Intro: false, Loops: true);
    }
}
