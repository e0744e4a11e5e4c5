using Engine;
using Kovarin.UI;

/// <summary>
/// Makes the toggle buttons on its object and below it one radio group: toggling a member on turns the others
/// off and, with <see cref="_disableToggled"/>, disables the toggled member so it cannot be clicked again.
/// Every enabling turns all members off; the start toggles the default member on.
/// </summary>
public class KovarinToggleGroup : Behaviour
{
    internal List<KovarinButton>? _buttons;

    /// <summary>Set by the scene: the member toggled on when the members are collected.</summary>
    internal KovarinButton? _defaultToggle;

    /// <summary>Set by the scene.</summary>
    internal bool _disableToggled = true;

    private readonly HashSet<KovarinButton> _toggledMembers = new();

    // One listener per button however often the members are collected again.
    private readonly Dictionary<KovarinButton, Action<bool>> _listeners = new();

    public bool IsAnyMemberToggled => _toggledMembers.Count > 0;

    protected override void OnEnable() => DeselectAllMembers();

    protected override void Start() => UpdateButtonReferences();

    public void UpdateButtonReferences()
    {
        if (_buttons is null) _buttons = new List<KovarinButton>();
        else _buttons.Clear();
        foreach (var button in GetComponentsInChildren<KovarinButton>(includeInactive: true))
        {
            if (!button.IsToggle) continue;
            _buttons.Add(button);
            if (!_listeners.ContainsKey(button))
            {
                Action<bool> listener = toggledOn => OnMemberToggled(button, toggledOn);
                _listeners.Add(button, listener);
                button.OnToggle.AddListener(listener);
            }
            if (ReferenceEquals(button, _defaultToggle)) SetDefaultToggle(button);
        }
    }

    public void SetDefaultToggle(KovarinButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!button.IsToggle) throw new ArgumentException("Button is not a toggle");
        _defaultToggle = button;
        button.Toggled = true;
        button.OnToggle.Invoke(true);
    }

    /// <summary>Forgets the members; the listeners stay on the buttons.</summary>
    public void ClearButtonReferences() => _buttons?.Clear();

    public void DeselectAllMembers()
    {
        if (_buttons is null) UpdateButtonReferences();
        foreach (var button in _buttons!.ToArray())
        {
            if (!button.Alive()) continue;
            button.Toggled = false;
            button.OnToggle.Invoke(false);
        }
    }

    public void OnButtonToggledOn(KovarinButton toggledButton)
    {
        foreach (var button in _buttons ?? [])
        {
            if (ReferenceEquals(button, toggledButton) || !button.Alive() || !button.IsToggled) continue;
            button.Toggled = false;
            button.Disabled = false;
        }
        if (_disableToggled) toggledButton.Disabled = true;
    }

    private void OnMemberToggled(KovarinButton member, bool toggledOn)
    {
        if (!toggledOn)
        {
            _toggledMembers.Remove(member);
            return;
        }
        OnButtonToggledOn(member);
        _toggledMembers.Add(member);
    }
}
