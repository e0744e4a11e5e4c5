/*
 * Covers the small components that dress up the screens: team colours, colour and material
 * animators, floating, gyroscope parallax and spinning holograms. Each test builds its objects in
 * a headless host that advances a sixtieth of a second per step, so 120 steps make two seconds.
 * Team colours depend on the static RaceSettings and HostRole, which have to be set before a
 * component is enabled and are put back after each test.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Kovarin;
using Kovarin.Service;

namespace Velquar.Tests.World;

public sealed class PresentationTests : IDisposable
{
    private static readonly Color Orange = new(1f, 0.5f, 0f, 1f);
    private static readonly Color Blue = new(0f, 0.4f, 1f, 1f);

    private readonly HeadlessHost _host = new(1f / 60f, capDelta: false);

    /// <summary>
    /// The settings and the host role are static and outlive the instance, so a blue host or a
    /// guest role left behind would change the colours that other tests see.
    /// </summary>
    public void Dispose()
    {
        RaceSettings.Reset();
        HostRole.IsHost = static () => true;
        _host.Dispose();
    }

    [Theory]
    [InlineData(true, PlayerColor.Orange, Ownership.Mine, true)]
    [InlineData(false, PlayerColor.Orange, Ownership.Mine, false)]
    [InlineData(true, PlayerColor.Orange, Ownership.Theirs, false)]
    [InlineData(false, PlayerColor.Orange, Ownership.Theirs, true)]
    [InlineData(true, PlayerColor.Blue, Ownership.Mine, false)]
    [InlineData(false, PlayerColor.Blue, Ownership.Mine, true)]
    public void ATeamColourFollowsWhoseLaneTheAssetStandsFor(bool host, PlayerColor hostColor, Ownership owner, bool orange)
    {
        // The local player has the host's colour when hosting and the other one when not; Theirs
        // flips the result. For a guest with an orange host, Mine is blue and Theirs is orange.
        // Both values are set before the component is added, because it reads them on being
        // enabled.
        HostRole.IsHost = () => host;
        RaceSettings.I.HostColor = hostColor;
        var go = new GameObject("bar");
        var text = go.AddComponent<Text>();
        go.AddComponent<FactionAssetColor>(f => { f.AssetOwnership = owner; f.OrangeColor = Orange; f.BlueColor = Blue; });

        // No frame has been stepped, so the colour must already be applied when AddComponent
        // returns.
        Assert.Equal(orange ? Orange : Blue, text.Color);
    }

    [Fact]
    public void AColourAssetChangesOnlyWhatItsObjectHasAndAppliesAgainWhenReEnabled()
    {
        var go = new GameObject("sparks");
        var particles = go.AddComponent<ParticleSystem>();
        var asset = go.AddComponent<FactionAssetColor>(f => { f.OrangeColor = Orange; f.BlueColor = Blue; });
        var bare = new GameObject("bare").AddComponent<FactionAssetColor>(f => { f.OrangeColor = Orange; f.BlueColor = Blue; });
        Assert.Equal(Orange, particles.StartColor);

        RaceSettings.I.HostColor = PlayerColor.Blue;
        Assert.Equal(Orange, particles.StartColor); // read only when enabled
        // Only switching off and on again makes the component read the changed host colour.
        asset.Enabled = false;
        asset.Enabled = true;
        Assert.Equal(Blue, particles.StartColor);
        bare.UpdateAsset(); // nothing to colour: no error
    }

    [Theory]
    [InlineData(0f, false, 0.2f)]
    [InlineData(1f, false, 1f)]
    [InlineData(1.5f, false, 1f)]
    [InlineData(1f, true, 0.2f)]
    public void AColourAnimatorBlendsFromTheStartColoursByTheClampedRatio(float ratio, bool multiply, float expectedRed)
    {
        var go = new GameObject("dots");
        var image = new GameObject("dot").AddComponent<Image>(i => i.Color = new Color(0.2f, 0.2f, 0.2f, 1f));
        // The image sits on a child object, so the animator has to collect its graphics from below
        // itself.
        image.Transform.SetParent(go.Transform);
        var animator = go.AddComponent<ColorAnimator>(a => { a.OverrideColor = Color.White; a.OverrideRatio = ratio; a.MultiplyColor = multiply; });

        _host.Step();

        // The red channel starts at 0.2 and the override is 1, so a ratio of 1 gives 1 and 1.5 is
        // clamped to the same. With multiplying on, the target becomes 0.2 * 1 = 0.2, and the full
        // ratio changes nothing.
        Assert.Equal(expectedRed, image.Color.r, 4);
        Assert.Single(animator.Graphics);
    }

    [Fact]
    public void AMaterialFloatAnimatorWritesTheSharedCopyOnlyWhenTheValueChanges()
    {
        new GameObject("MaterialService").AddComponent<MaterialService>();
        var source = new Material(Shader.Find(BuiltinShaders.UnlitName)!);
        var animator = new GameObject("icon").AddComponent<MaterialFloatAnimator>(a => { a.Material = source; a.PropertyName = "_InPit"; a.Value = 1f; });

        _host.Step();
        // After the first step the animator's Material is no longer the source but the service's
        // shared copy, the same instance that any other user of that source and index gets.
        Material shared = animator.Material!;
        Assert.NotSame(source, shared);
        Assert.Same(shared, MaterialService.I!.GetSharedInstancedMaterial(source, 0));
        Assert.Equal(1f, shared.GetFloat("_InPit"));

        shared.SetFloat("_InPit", 7f); // someone else's write stays until the value changes
        _host.StepFrames(3);
        Assert.Equal(7f, shared.GetFloat("_InPit"));
        animator.Value = 0f;
        _host.Step();
        Assert.Equal(0f, shared.GetFloat("_InPit"));
        Assert.False(source.HasProperty("_InPit"));
    }

    [Fact]
    public void FloatingBobsAboutItsRestPositionWithinItsAmplitude()
    {
        var go = new GameObject("hologram");
        // The rest position is off the origin, so a bob that wrote absolute heights would be
        // caught.
        go.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        go.AddComponent<Floating>();
        float highest = 0f;
        for (int i = 0; i < 120; i++)
        {
            _host.Step();
            highest = MathF.Max(highest, MathF.Abs(go.Transform.LocalPosition.y - 2f));
        }

        // The highest value is the largest distance from rest in either direction. The lower bound
        // shows that the bob really uses its half-unit amplitude, and the upper one leaves room
        // for rounding.
        Assert.InRange(highest, 0.45f, 0.5f + 1e-4f);
        Assert.Equal(2f, go.Transform.LocalPosition.y, 2); // two seconds: one whole cycle
        Assert.Equal(1f, go.Transform.LocalPosition.x);
    }

    [Fact]
    public void GyroParallaxLeansAtMostTenDegreesAndStaysStillWithoutAGyroscope()
    {
        float thirtyDegrees = 30f / 57.29578f;
        // The rates are in radians, with 57.29578 degrees to each. Thirty degrees is clamped to 10
        // on either side, 5 passes unchanged, and the z rate is dropped.
        Assert.Equal(new Vector3(10f, -10f, 0f), GyroParallax.TargetAngles(new Vector3(thirtyDegrees, -thirtyDegrees, 2f)));
        Assert.Equal(new Vector3(5f, 0f, 0f), GyroParallax.TargetAngles(new Vector3(5f / 57.29578f, 0f, 0f)));

        var go = new GameObject("card");
        go.Transform.Rotation = Quaternion.Euler(0f, 20f, 0f);
        go.AddComponent<GyroParallax>();
        _host.StepFrames(30);
        Assert.Equal(20f, go.Transform.EulerAngles.y, 3);
    }

    [Fact]
    public void RotateSpinsBelowTwentyDegreesASecondAndKeepsItsHeightInItsRange()
    {
        // Speed and height are random per object, so twenty of them are followed for five seconds
        // to cover more than one draw.
        var spinners = Enumerable.Range(0, 20).Select(i => new GameObject("hologram " + i).AddComponent<Rotate>()).ToList();
        for (int frame = 0; frame < 300; frame++)
        {
            _host.Step();
            foreach (var r in spinners) Assert.InRange(r.Transform.Position.y, 0f, r.randHeight + 1e-5f);
        }

        Assert.All(spinners, r => Assert.InRange(r.randRot, 10f, 19f));
        // Speeds are whole numbers of degrees, so 19 is the highest one below twenty.
        Assert.All(spinners, r => Assert.Equal(r.randRot, MathF.Floor(r.randRot)));
    }
}
