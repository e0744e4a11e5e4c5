/*
 * Gives tests a component that reports whatever material group id they set.
 */
using Engine;
using Kovarin;

namespace Velquar.Tests.Media;

internal sealed class TestGroupOwner : Behaviour, MaterialGroupOwner
{
    public int GroupId { get; set; }

    public int GetMaterialGroupId() => GroupId;
}
