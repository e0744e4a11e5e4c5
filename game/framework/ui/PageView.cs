using Engine;

namespace Kovarin.UI;

/// <summary>The component on each how-to-play page object. The pages carry no changing text, so it does nothing.</summary>
public class PageView : Behaviour
{
    protected override void Start()
    {
    }

    public void SetInitialText()
    {
    }

    public void UpdateText()
    {
    }

    public void ResetTextIndex()
    {
    }
}
