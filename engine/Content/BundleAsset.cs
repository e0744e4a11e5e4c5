namespace Engine;

/// <summary>One asset of a bundle: its name, the class name it loads as, the file that holds it and its bytes.</summary>
internal sealed record BundleAsset(string Name, string TypeName, string File, byte[] Bytes);
