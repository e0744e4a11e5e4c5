using Engine;
using Engine.UI;

namespace Kovarin;

/// <summary>One row of the property editor: the member's label and the field that edits it.</summary>
public class DebugPropertyView : Behaviour
{
    public Text? Label;

    public InputField? Input;
}
