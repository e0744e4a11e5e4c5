/*
 * Compares the two ways of reading a shipped model, Model.Load and Model.LoadPackaged, and checks
 * that a failed packaged read is not remembered. The shipped files come from the StreamingAssets
 * folder beside the test binaries. The damaged file is written to a temporary folder that belongs
 * to one test instance and goes away with it.
 */
using Engine.Models;

namespace Velquar.Tests.World;

/// <summary>The shipped models as the scenes read them: once per process, without the library's validation pass.</summary>
public sealed class PackagedModelTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("velquar-models-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static string Asset(string file) => Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "Models", file);

    [Theory]
    [InlineData("track.glb")]
    [InlineData("car-orange.glb")]
    public void APackagedModelIsReadOnceAndMatchesTheValidatedRead(string file)
    {
        Model validated = Model.Load(Asset(file));
        Model shared = Model.LoadPackaged(Asset(file));

        // The extra "." segment spells the same file differently, so sharing must depend on the
        // resolved path and not on the raw string.
        Assert.Same(shared, Model.LoadPackaged(Path.Combine(AppContext.BaseDirectory, "StreamingAssets", ".", "Models", file)));
        Assert.Equal(validated.Meshes.Select(m => (m.Name, m.VertexCount, m.SubMeshCount)), shared.Meshes.Select(m => (m.Name, m.VertexCount, m.SubMeshCount)));
        Assert.Equal(validated.Materials.Select(m => (m.Name, m.Color)), shared.Materials.Select(m => (m.Name, m.Color)));
        Assert.Equal(validated.Meshes.SelectMany(m => m.Vertices), shared.Meshes.SelectMany(m => m.Vertices));
    }

    [Fact]
    public void AFileThatCannotBeReadThrowsAndIsTriedAgainLater()
    {
        string path = Path.Combine(_folder, "broken.glb");
        File.WriteAllBytes(path, [0x67, 0x6C, 0x54, 0x46, 2, 0, 0, 0, 99, 0, 0, 0]);

        var e = Assert.Throws<InvalidDataException>(() => Model.LoadPackaged(path));
        Assert.Contains(path, e.Message);
        // The good model takes over the very path that just failed; a cached failure would make
        // the next call throw again.
        File.Copy(Asset("car-blue.glb"), path, overwrite: true);
        Assert.NotEmpty(Model.LoadPackaged(path).Meshes);
    }
}
