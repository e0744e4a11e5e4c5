namespace Engine;

/// <summary>A loaded scene: its name and build index. Objects made while it is active belong to it.</summary>
public readonly record struct Scene(string Name, int BuildIndex)
{
    public bool IsValid => BuildIndex >= 0;

    public static Scene None => new(string.Empty, -1);
}
