/*
 * Checks the two static tables behind Shader: global values by name, and shaders by name. Global
 * values last until a new host starts, so the first test runs two hosts in turn, while the second
 * needs none.
 */
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ShaderTests
{
    [Fact]
    public void GlobalValuesAreKeptByNameUntilANewHost()
    {
        var host = new HeadlessHost(1f / 60f, capDelta: false);
        Assert.Equal(0f, Shader.GetGlobalFloat("_Exposure"));
        Shader.SetGlobalFloat("_Exposure", 1.25f);
        Shader.SetGlobalFloat("_BrightMin", 0.1f);
        Shader.SetGlobalColor("_Fog", new Color(0.5f, 0.25f, 1f, 1f));
        // Set a second time with another name in between, to show that the value is replaced under
        // its own name.
        Shader.SetGlobalFloat("_Exposure", 1.5f);

        Assert.Equal(1.5f, Shader.GetGlobalFloat("_Exposure"));
        Assert.Equal(0.1f, Shader.GetGlobalFloat("_BrightMin"));
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 1f), Shader.GetGlobalColor("_Fog"));
        Assert.Equal(0f, Shader.GetGlobalFloat("_exposure")); // names are case-sensitive, as in GLSL
        host.Dispose();

        using var next = new HeadlessHost(1f / 60f, capDelta: false);
        Assert.Equal(0f, Shader.GetGlobalFloat("_Exposure"));
        Assert.Equal(Color.Clear, Shader.GetGlobalColor("_Fog"));
    }

    [Fact]
    public void ShadersAreFoundByNameAndTheBlitCopyIsBuiltIn()
    {
        var first = Shader.Create("Test/Find", "v1", "f1");
        // The sources are not real GLSL; only names and ids matter. The later shader takes over
        // the name, while the earlier object keeps its own id.
        var second = Shader.Create("Test/Find", "v2", "f2");

        Assert.Same(second, Shader.Find("Test/Find"));
        Assert.NotEqual(first.InstanceId, second.InstanceId);
        Assert.Null(Shader.Find("Test/Nowhere"));
        Assert.NotNull(Shader.Find(Shader.BlitCopyName));
    }
}
