/*
 * Describes the guide clips as data for Program.Render, which draws them. All yields, for each
 * language, one build video whose scenes are the chapters in order, then one single-scene clip for
 * each play page. Captions come from the language table, while the build pictures come from one
 * list shared by the languages.
 */
namespace ClipMaker;

/// <summary>The clips the game plays: the build guide's one video in chapters and the play guide's pages, in each language.</summary>
internal static class Guides
{
    public const int FramesPerSecond = 8;

    /// <summary>Seconds of each build-guide chapter; the game's chapter table holds the same ranges.</summary>
    public const float ChapterSeconds = 2.5f;

    /// <summary>
    /// Build captions are matched to pictures by position, so their order carries meaning; play
    /// pages name their picture outright.
    /// </summary>
    private static readonly (string Code, string[] Build, (string Name, Picture Picture, string Caption)[] Play)[] Languages =
    [
        ("en-US",
            ["1. Lay out the track pieces", "2. Join the curves", "3. Check both lanes", "4. Plug in the power"],
            [("race", Picture.Race, "Race: hold the lane, pass the other car"),
             ("pit", Picture.Pit, "Pit: stop to charge your car"),
             ("attack", Picture.Attack, "Attack: launch at the other car"),
             ("repair", Picture.Repair, "Repair: fix your car in the pit")]),
        ("es-MX",
            ["1. Acomoda las piezas de la pista", "2. Une las curvas", "3. Revisa los dos carriles", "4. Conecta la corriente"],
            [("race", Picture.Race, "Carrera: sigue tu carril y rebasa"),
             ("pit", Picture.Pit, "Pits: detente para cargar tu carro"),
             ("attack", Picture.Attack, "Ataque: lanza al otro carro"),
             ("repair", Picture.Repair, "Reparación: arregla tu carro en los pits")]),
    ];

    public static IEnumerable<Guide> All()
    {
        // Needs at least as many pictures as a language has build captions, since build[i] throws
        // past the end.
        Picture[] build = [Picture.TrackPieces, Picture.Curves, Picture.Lanes, Picture.Power];
        foreach (var (code, steps, pages) in Languages)
        {
            // Four chapters of 2.5 seconds make a 10 second video of 80 frames, with chapter 3
            // starting at 5 seconds. Step numbers count from 1.
            yield return new Guide(Path.Combine("HowToBuild", code, "track-build.avi"), FramesPerSecond,
                steps.Select((caption, i) => new Scene(i + 1, steps.Length, caption, build[i], ChapterSeconds)).ToList());
            for (int p = 0; p < pages.Length; p++)
            {
                // Each page is its own file, yet its scene carries the page number and page count,
                // so the dots show its place among the pages.
                var (name, picture, caption) = pages[p];
                yield return new Guide(Path.Combine("HowToPlay", code, name + ".avi"), FramesPerSecond, [new Scene(p + 1, pages.Length, caption, picture, 2f)]);
            }
        }
    }
}
