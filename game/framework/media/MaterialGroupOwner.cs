namespace Kovarin;

/// <summary>A component that gives the materials linked on its object a group of their own.</summary>
public interface MaterialGroupOwner
{
    int GetMaterialGroupId();
}
