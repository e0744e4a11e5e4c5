/*
 * Builds an on-screen list of tunable members once, at start, and routes what is typed there into
 * their attributes. BuildPanels takes the references from the injection service, sorts them,
 * copies each member's present value into its attribute and marks that attribute ready, then
 * creates a row wired to the edit handler for its type. The handlers parse the text and store it
 * only in the attribute, while ReadValue fetches the member itself by reflection. Text put back
 * after a bad entry is therefore the member's value at that moment.
 */
using System.Globalization;
using System.Reflection;
using Engine;
using Engine.UI;
using Kovarin.Service;
using Kovarin.UI;

namespace Kovarin;

/// <summary>
/// The hidden property editor: one row per member marked <see cref="DebugProperty"/>. A typed value goes into the
/// member's attribute, and the injection service holds the member at it from the end of that frame on.
/// </summary>
public class DebugPropertiesView : Behaviour
{
    [DebugProperty(typeof(float))]
    public float Example;

    public RectTransform? ScrollerContent;

    public KovarinScroller? Scroller;

    public Prefab? FloatTemplate;

    private List<InjectionService.Reference> _properties = new();
    private bool _built;

    /// <summary>The rows' members in the order shown.</summary>
    public IReadOnlyList<InjectionService.Reference> Properties => _properties;

    protected override void Start() => BuildPanels();

    public void BuildPanels()
    {
        // The flag is set before the work, so a second call adds no duplicate rows; if there was
        // no injection service the first time, the list stays empty.
        if (_built) return;
        _built = true;
        _properties = InjectionService.I?.GetReferences<DebugProperty>() ?? new List<InjectionService.Reference>();
        // List.Sort is not stable, so members of the same name on different objects may come in
        // either order.
        _properties.Sort(static (a, b) => string.Compare(a.Member.Name, b.Member.Name, CultureInfo.CurrentCulture, CompareOptions.None));

        float y = 0f;
        foreach (InjectionService.Reference reference in _properties)
        {
            var property = (DebugProperty)reference.Injection;
            object? current = ReadValue(reference);
            // Seeding must come before IsReady: Execute returns these fields, which would
            // otherwise still be 0 or false instead of the member's own value.
            if (property.ValueType == typeof(float) && current is float f) property.FloatValue = f;
            else if (property.ValueType == typeof(int) && current is int i) property.IntValue = i;
            else if (property.ValueType == typeof(bool) && current is bool b) property.BoolValue = b;
            property.IsReady = true;

            // Skips only the row; the attribute above is already seeded and ready without any UI.
            if (FloatTemplate is null || ScrollerContent is null) continue;
            GameObject row = FloatTemplate.Instantiate(ScrollerContent);
            float h = 0f;
            if (row.Transform is RectTransform rect)
            {
                // Rows stack downwards, so y is negated: three rows 40 high sit 0, 40 and 80 below
                // the template's own zero, and the content height becomes 120.
                rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.x, -y);
                h = rect.Rect.height;
            }
            if (row.GetComponent<DebugPropertyView>() is { } view)
            {
                if (view.Label is not null) view.Label.Content = GetName(reference) + " / " + reference.Member.Name + ": ";
                if (view.Input is { } input)
                {
                    Action<InjectionService.Reference, string, InputField> edit =
                        property.ValueType == typeof(float) ? ProcessFloatEdit
                        : property.ValueType == typeof(bool) ? ProcessBoolEdit
                        : property.ValueType == typeof(int) ? ProcessIntEdit
                        : static (_, _, _) => { };
                    input.OnEndEdit = text => edit(reference, text, input);
                    input.Text = GetStringValue(reference);
                }
            }
            y += h;
        }
        Scroller?.SetScrollerContentHeight(y);
    }

    /// <summary>The owner's object name for a component's member, the type's name for a static one.</summary>
    public static string GetName(InjectionService.Reference reference) =>
        reference.Source is Component component ? component.GameObject.Name : reference.Member.ReflectedType?.Name ?? "";

    /// <summary>The member's current value in its own text form.</summary>
    public static string GetStringValue(InjectionService.Reference reference) => ReadValue(reference)?.ToString() ?? "";

    /// <summary>
    /// Parses in the current culture, which ToString also uses for the shown text, so a displayed
    /// decimal separator reads back correctly.
    /// </summary>
    public static void ProcessFloatEdit(InjectionService.Reference reference, string edittedValue, InputField inputField)
    {
        if (float.TryParse(edittedValue, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out float value))
            ((DebugProperty)reference.Injection).FloatValue = value;
        else inputField.Text = GetStringValue(reference);
    }

    /// <summary>
    /// Accepts a sign and surrounding spaces; empty text, "1.5" or a number beyond the int range
    /// restores the member's text.
    /// </summary>
    public static void ProcessIntEdit(InjectionService.Reference reference, string edittedValue, InputField inputField)
    {
        if (int.TryParse(edittedValue, NumberStyles.Integer, CultureInfo.CurrentCulture, out int value))
            ((DebugProperty)reference.Injection).IntValue = value;
        else inputField.Text = GetStringValue(reference);
    }

    /// <summary>
    /// Matches lower case exactly; "True", as bool's ToString writes it, stores nothing and is
    /// replaced by the member's current text.
    /// </summary>
    public static void ProcessBoolEdit(InjectionService.Reference reference, string edittedValue, InputField inputField)
    {
        if (edittedValue == "true") ((DebugProperty)reference.Injection).BoolValue = true;
        else if (edittedValue == "false") ((DebugProperty)reference.Injection).BoolValue = false;
        else inputField.Text = GetStringValue(reference);
    }

    /// <summary>
    /// Static members take a null target; a property without a getter yields null, which shows as
    /// empty text.
    /// </summary>
    private static object? ReadValue(InjectionService.Reference reference) => reference.Member switch
    {
        FieldInfo field => field.GetValue(field.IsStatic ? null : reference.Source),
        PropertyInfo { GetMethod: { } getter } => getter.Invoke(getter.IsStatic ? null : reference.Source, null),
        _ => null,
    };
}
