/*
 * Resets the static language state, creates a localisation service in the given host and fills it
 * with the video names the guide tests need. It is called before a guide screen is built.
 */
using Engine;
using Engine.Hosting;
using Kovarin;
using Kovarin.Service;

namespace Velquar.Tests.Guides;

/// <summary>A localisation service with the English names of the guides' videos, as the language file gives them.</summary>
internal static class GuideLanguage
{
    public static void Load(HeadlessHost host)
    {
        Language.Reset();
        Language.Current = Language.Default;
        var localization = new GameObject("LocalizationService").AddComponent<LocalizationService>();
        // A frame passes between creating the service and adding to it, so the component has
        // started before it receives its entries.
        host.Step();
        foreach (var (key, value) in new[]
        {
            ("track-build-video", "en-US/track-build"),
            ("how-to-play-video-race", "en-US/race"),
            ("how-to-play-video-pit", "en-US/pit"),
            ("how-to-play-video-attack", "en-US/attack"),
            ("how-to-play-video-repair", "en-US/repair"),
        })
        {
            localization.Add(Language.Default, key, value);
        }
    }
}
