/*
 * Checks that a material owns its values: the copy constructor carries over shader, name,
 * properties, texture scale and keywords, after which the two objects change independently. Each
 * test builds its materials on TestShader and compares what the getters return. Unset names must
 * read as defaults rather than throw.
 */
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MaterialTests
{
    /// <summary>
    /// Built from the built-in blit sources, which need not declare the properties set below;
    /// values are stored by name on the material.
    /// </summary>
    private static Shader TestShader() => Shader.Create("Test/Unlit", BuiltinShaders.BlitVertex, BuiltinShaders.BlitCopyFragment);

    [Fact]
    public void ACopyHasEveryValueAndItsOwnIdentity()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var texture = new Texture2D(4, 4);
        var source = new Material(TestShader()) { Name = "Trail" };
        source.SetFloat("_VideoAlpha", 0.5f);
        source.SetColor("_EmissionColor", new Color(2f, 2f, 2f, 2f));
        source.SetVector("_BlurParams", new Vector4(1f, 2f, -1f, -2f));
        source.SetTexture("_VideoMap", texture);
        source.SetTextureScale("_VideoMap", new Vector2(1f, 1280f / 720f));
        source.EnableKeyword("TONEMAPPING_ON");

        var copy = new Material(source);

        Assert.Same(source.Shader, copy.Shader);
        Assert.Equal("Trail", copy.Name);
        Assert.Equal(0.5f, copy.GetFloat("_VideoAlpha"));
        Assert.Equal(new Color(2f, 2f, 2f, 2f), copy.GetColor("_EmissionColor"));
        Assert.Equal(new Vector4(1f, 2f, -1f, -2f), copy.GetVector("_BlurParams"));
        // The texture is shared by reference, not duplicated, unlike the material's own values.
        Assert.Same(texture, copy.GetTexture("_VideoMap"));
        Assert.Equal(new Vector2(1f, 1280f / 720f), copy.GetTextureScale("_VideoMap"));
        Assert.True(copy.IsKeywordEnabled("TONEMAPPING_ON"));

        Assert.NotEqual(source.InstanceId, copy.InstanceId);
        Assert.Equal(copy.InstanceId, copy.GetHashCode());
        // Equality follows identity: two materials with equal contents still differ, and the hash
        // code is the instance id.
        Assert.NotEqual(source, copy);
    }

    [Fact]
    public void ChangingACopyLeavesTheSourceAlone()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var source = new Material(TestShader());
        source.SetFloat("_Threshold", 1f);
        source.EnableKeyword("TONEMAPPING_OFF");
        var copy = new Material(source);

        copy.SetFloat("_Threshold", 3f);
        copy.SetColor("_Tint", Color.Red);
        copy.DisableKeyword("TONEMAPPING_OFF");
        copy.EnableKeyword("TONEMAPPING_ON");

        Assert.Equal(1f, source.GetFloat("_Threshold"));
        // Set only on the copy, so finding it here would mean both materials use one property
        // table.
        Assert.False(source.HasProperty("_Tint"));
        Assert.Equal(["TONEMAPPING_OFF"], source.ShaderKeywords);
        Assert.Equal(["TONEMAPPING_ON"], copy.ShaderKeywords);
    }

    [Fact]
    public void UnsetValuesReadAsTheirDefaults()
    {
        var material = new Material(TestShader());

        Assert.Equal(0f, material.GetFloat("_Missing"));
        Assert.Equal(Color.Clear, material.GetColor("_Missing"));
        Assert.Null(material.GetTexture("_Missing"));
        // An unset scale is one, not zero, so a texture without a scale is sampled at its normal
        // size.
        Assert.Equal(Vector2.One, material.GetTextureScale("_Missing"));
        Assert.False(material.HasProperty("_Missing"));
    }
}
