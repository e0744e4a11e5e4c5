/*
 * Checks the billboard videos at three levels: the clip resources of each language, the scene's
 * own clip table and the board meshes built in the world. The first two tests load shipped texts
 * through a LocalizationRig, because BillboardService.ResourceName gives clip names that depend on
 * the current language. The third needs no texts, but creates a MaterialService before the
 * billboard service and steps once before looking at the boards. Each test ends by requiring an
 * empty error log.
 */
using Engine;
using Engine.Rendering;
using Engine.Video;
using Kovarin;
using Kovarin.Scenes;
using Kovarin.Service;
using Velquar.Tests.Content;

namespace Velquar.Tests.Media;

/// <summary>The committed billboard clips, the scene's clip table and the billboard frames in the world.</summary>
public sealed class StadiumBillboardsTests
{
    [Fact]
    public void Every_clip_type_names_a_committed_clip_in_both_languages_and_the_crowd_loop_is_one_for_both()
    {
        using var rig = new LocalizationRig(LocalizationRig.ShippedText("en-US"), LocalizationRig.ShippedText("es-MX"));
        Language.Current = "en-US";
        Assert.True(rig.LoadLanguages());
        var clips = new Dictionary<(VideoClipType, string), VideoClip>();
        foreach (string code in new[] { "en-US", "es-MX" })
        {
            // The language must change before ResourceName is asked, since the same type gives
            // another name in another language.
            Language.Current = code;
            foreach (var type in Enum.GetValues<VideoClipType>().Where(t => t is not (VideoClipType.None or VideoClipType.ThirtyLapsLeft)))
            {
                string path = BillboardService.VideoFolder + BillboardService.ResourceName(type);
                var clip = Resources.Load<VideoClip>(path);
                Assert.True(clip is not null, path + " is not among the resources");
                Assert.Equal((256, 144, 8.0), (clip.Width, clip.Height, clip.FrameRate));
                // Decoding the last frame, at FrameCount - 1, shows that the clip's data is
                // readable to its end and not just in its header.
                Assert.True(clip.TryDecodeFrame(clip.FrameCount - 1, out _, out string error), path + ": " + error);
                // Intros are short, so the loop follows soon.
                if (type.ToString().EndsWith("Intro", StringComparison.Ordinal)) Assert.InRange(clip.Length, 1.0, 2.0);
                clips[(type, code)] = clip;
            }
        }
        // Same instance, not just equal content: both languages resolve to one crowd resource,
        // while a localized clip such as UnderAttack must differ.
        Assert.Same(clips[(VideoClipType.Crowd, "en-US")], clips[(VideoClipType.Crowd, "es-MX")]);
        Assert.NotSame(clips[(VideoClipType.UnderAttack, "en-US")], clips[(VideoClipType.UnderAttack, "es-MX")]);
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void The_scenes_table_holds_every_clip_type_by_the_default_languages_name_as_the_resources_load_it()
    {
        using var rig = new LocalizationRig(LocalizationRig.ShippedText("en-US"));
        Language.Current = "en-US";
        Assert.True(rig.LoadLanguages());

        var table = StadiumBillboards.Table();

        var types = Enum.GetValues<VideoClipType>().Where(t => t is not (VideoClipType.None or VideoClipType.ThirtyLapsLeft));
        // Both sides are sorted, so the table's own order does not matter, but a missing or extra
        // type fails.
        Assert.Equal(types.Order(), table.Keys.Order());
        foreach (var (type, name) in StadiumBillboards.TableClips)
        {
            Assert.Equal(BillboardService.ResourceName(type), name);
            // The crowd loop is told by identity, so the table's clip must be the one a load gives.
            Assert.Same(Resources.Load<VideoClip>(BillboardService.VideoFolder + name), table[type]);
        }
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void The_billboards_stand_in_the_world_with_their_screens_mapped_for_the_video_on_one_shared_material()
    {
        using var rig = new LocalizationRig();
        new GameObject("MaterialService").AddComponent<MaterialService>();
        var service = StadiumBillboards.Service(new GameObject("Services").Transform);
        var world = new GameObject("World");

        var boards = StadiumBillboards.Build(world.Transform, service);
        rig.Step();

        Assert.Equal(StadiumBillboards.Placements.Length, boards.Length);
        var shared = service.BillboardMaterials.Single();
        Assert.NotNull(shared);
        foreach (var board in boards)
        {
            Assert.Same(world.Transform, board.Transform.Parent);
            var renderer = board.GetComponentsInChildren<MeshRenderer>().Single();
            // The index of the shared material is also the index of the submesh it draws, so it
            // picks the screen's triangles below.
            int screen = Array.FindIndex(renderer.SharedMaterials, m => ReferenceEquals(m, shared));
            Assert.True(screen >= 0, "the screen does not draw with the service's shared material");
            var mesh = board.GetComponentsInChildren<MeshFilter>().Single().SharedMesh!;
            // Only vertices used by the screen's triangles count; the frame's UVs may lie
            // anywhere.
            var uvs = mesh.GetTriangles(screen).Select(i => mesh.Uv[i]).ToList();
            Assert.Equal((0f, 1f), (uvs.Min(u => u.x), uvs.Max(u => u.x)));
            Assert.Equal(0f, uvs.Min(u => u.y));
            // Stretched by the texture's width over its height, v reaches the top of the video.
            Assert.Equal(1f, uvs.Max(u => u.y) * BillboardService.VideoTextureWidth / BillboardService.VideoTextureHeight, 4);
        }
        Assert.Equal(BillboardShader.Name, shared!.Shader.Name);
        // The video layer starts fully transparent, as nothing is playing yet.
        Assert.Equal(0f, shared.GetFloat(BillboardService.VideoAlphaName));
        Assert.Empty(rig.Log.Errors);
    }
}
