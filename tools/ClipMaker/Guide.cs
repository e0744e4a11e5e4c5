namespace ClipMaker;

/// <summary>One clip to make: its file under the videos folder, its frame rate, and its scenes in order, each with its seconds.</summary>
internal sealed record Guide(string File, int FramesPerSecond, IReadOnlyList<Scene> Scenes);
