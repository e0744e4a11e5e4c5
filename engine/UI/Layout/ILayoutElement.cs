namespace Engine.UI;

/// <summary>A component that tells the layout how large its rectangle would like to be.</summary>
public interface ILayoutElement
{
    float PreferredWidth { get; }

    float PreferredHeight { get; }
}
