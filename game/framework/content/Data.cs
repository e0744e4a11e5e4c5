using Engine;

namespace Kovarin;

/// <summary>Data records kept as resources under "Data/" + the record type's full name.</summary>
public static class Data
{
    public const string Folder = "Data/";

    /// <summary>The first record of type <typeparamref name="T"/>, or null when there is none.</summary>
    public static T? Load<T>() where T : class => LoadAll<T>().FirstOrDefault();

    public static List<T> LoadAll<T>() where T : class => Resources.LoadAll<T>(Folder + typeof(T).FullName).ToList();

    public static void Unload<T>(T data) where T : class => Resources.Unload(data);

    public static void UnloadAll<T>(IEnumerable<T> data) where T : class
    {
        foreach (var item in data) Unload(item);
    }

    /// <summary>Lets go of every asset nothing references any longer, and of the memory it held.</summary>
    public static void UnloadUsed() => Resources.UnloadUnusedAssets();
}
