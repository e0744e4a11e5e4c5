using Engine;

namespace Velquar.Tests.Content;

/// <summary>A named engine object with fields, for the JSON helpers.</summary>
public sealed class LoaderTestRecord : EngineObject
{
    public int Size;
}
