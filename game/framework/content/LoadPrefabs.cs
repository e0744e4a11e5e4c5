using Kovarin.Service;

/// <summary>On entering its animator state, makes one instance of each template at the scene's root.</summary>
public class LoadPrefabs : ExecuteCommand
{
    /// <summary>Set on the animator state.</summary>
    public List<PrefabReference> Prefabs = new();

    protected override void Execute()
    {
        foreach (var reference in Prefabs)
        {
            // The builder places the object as the template describes; the instance is not kept.
            reference?.Prefab?.Instantiate();
        }
    }
}
