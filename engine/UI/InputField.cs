namespace Engine.UI;

/// <summary>
/// A one-line text field: a click gives it the keyboard, typed characters and Backspace edit its text, and Return
/// ends the edit and raises <see cref="OnEndEdit"/> with the text.
/// </summary>
public class InputField : UIBehaviour, IPointerClickHandler
{
    private string _text = string.Empty;

    /// <summary>The widget that shows the text; optional.</summary>
    public Text? TextComponent;

    /// <summary>Raised with the text when an edit ends.</summary>
    public Action<string> OnEndEdit = static _ => { };

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? string.Empty;
            if (TextComponent is not null) TextComponent.Content = _text;
        }
    }

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    public void ActivateInputField() => IsFocused = true;

    /// <summary>Ends the edit now, as Return does.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        OnEndEdit(_text);
    }

    protected internal override void Update()
    {
        if (!IsFocused) return;
        string typed = Input.InputString;
        if (typed.Length > 0)
        {
            var kept = new System.Text.StringBuilder(_text);
            foreach (char c in typed)
            {
                if (!char.IsControl(c)) kept.Append(c);
            }
            Text = kept.ToString();
        }
        if (Input.GetKeyDown(KeyCode.Backspace) && _text.Length > 0) Text = _text[..^1];
        if (Input.GetKeyDown(KeyCode.Return)) DeactivateInputField();
    }

    protected internal override void OnDisable() => IsFocused = false;
}
