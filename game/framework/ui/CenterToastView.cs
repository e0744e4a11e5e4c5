/*
 * Turns a popup's content type into a background colour, an icon and a localised text, which Show
 * writes into whichever widgets are assigned. Awake first builds a table from attack name to icon,
 * because a collected attack arrives as a name and not as an AttackType. Until that table is
 * filled, a collected attack shows the defence icon.
 */
using Engine;
using Engine.UI;
using Kovarin.Service;

namespace Kovarin.UI;

/// <summary>
/// The race's centred banner: a coloured background, an icon and a localised text per content. The icons by
/// index: 0 crash, 1 elemental attack, 2 defence, 3 hit, 4 attack ready, 5 disrupt attack, 6 pit.
/// </summary>
public class CenterToastView : PopupView
{
    public Sprite[] Icons = [];

    /// <summary>Each attack type's own icon, by its value; an attack without one shows its family's icon.</summary>
    public Sprite?[] AttackIcons = [];

    public Image? ToastIcon;

    public Image? ToastBackground;

    public Text? PopupContent;

    public Color YellowColor = new Color32(219, 216, 0, 255);

    public Color RedColor = new Color32(223, 0, 0, 255);

    public Color GreenColor = new Color32(40, 190, 13, 255);

    public Color OrangeColor = new Color32(255, 95, 0, 255);

    public Color BlueColor = new Color32(0, 191, 243, 255);

    /// <summary>
    /// Keyed by the names in Config.AttackTypeNames; the comparison is ordinal, so case matters.
    /// </summary>
    private readonly Dictionary<string, Sprite> _toastAttackIcons = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        MapAttackIcon(AttackType.Disrupt_Weak, 5);
        MapAttackIcon(AttackType.Disrupt_Medium, 5);
        MapAttackIcon(AttackType.Disrupt_Strong, 5);
        MapAttackIcon(AttackType.Elemental_Weak, 1);
        MapAttackIcon(AttackType.Elemental_Medium, 1);
        MapAttackIcon(AttackType.Elemental_Strong, 1);
    }

    public override void UpdateContent(PopupData contentData)
    {
        // A content type without a case leaves the banner as it was.
        switch (contentData.PanelType)
        {
            case PopupContentType.IncomingAttack:
                Show(RedColor, IconAt(1), Localized("banner-attack-incoming"));
                break;
            case PopupContentType.AttackSuccess:
                Show(GreenColor, IconAt(3), Localized("banner-success"));
                break;
            case PopupContentType.DefendedAttack:
                Show(RedColor, IconAt(2), Localized("banner-defended"));
                break;
            case PopupContentType.CarCrashed:
                Show(YellowColor, IconAt(0), Localized("banner-car-crashed"));
                break;
            case PopupContentType.CollectedAttack:
                string name = contentData.TextContent ?? string.Empty;
                // A missing or unknown name, or an attack for which Awake found no icon, falls
                // back to icon 2.
                var icon = _toastAttackIcons.TryGetValue(name, out var attackIcon) ? attackIcon : IconAt(2);
                // Upper-casing comes after joining, so it covers both the attack's name and the
                // localised phrase.
                Show(PlayerColor(), icon, (LocalizedAttackName(name) + " " + Localized("banner-attack-available")).ToUpperInvariant());
                break;
            case PopupContentType.AttackAvailable:
                Show(PlayerColor(), IconAt(4), Localized("banner-attack-available"));
                break;
            case PopupContentType.PushCarIntoPit:
                Show(RedColor, IconAt(6), Localized("banner-push-car-in"));
                break;
        }
    }

    private void Show(Color background, Sprite? icon, string text)
    {
        if (ToastBackground is { } image) image.Color = background;
        // With no icon the image keeps its earlier sprite, while colour and text still change.
        if (ToastIcon is { } iconImage && icon is not null) iconImage.Sprite = icon;
        if (PopupContent is { } content) content.Content = text;
    }

    private Color PlayerColor() => RaceSettings.I.IsOrange ? OrangeColor : BlueColor;

    /// <summary>
    /// An index past the end of Icons gives null, so a short array costs the icon and not the whole
    /// banner. Callers must pass zero or more.
    /// </summary>
    private Sprite? IconAt(int index) => index < Icons.Length ? Icons[index] : null;

    private void MapAttackIcon(AttackType type, int iconIndex)
    {
        if (!Config.AttackTypeNames.TryGetValue(type, out var name)) return;
        // The attack's own icon wins over the family icon. With neither, no entry is made and
        // UpdateContent picks the fallback.
        var own = (int)type < AttackIcons.Length ? AttackIcons[(int)type] : null;
        if ((own ?? IconAt(iconIndex)) is { } icon) _toastAttackIcons[name] = icon;
    }

    /// <summary>The attack's name in the player's language: the key "attack-" and its type ("attack-elemental-weak").</summary>
    public static string LocalizedAttackName(string englishName)
    {
        // Searches the table backwards, from name to type, since the localisation key is built
        // from the type. A name that matches no entry is returned untranslated.
        foreach (var (type, name) in Config.AttackTypeNames)
        {
            if (name == englishName) return Localized("attack-" + type.ToString().ToLowerInvariant().Replace('_', '-'));
        }
        return englishName;
    }

    /// <summary>
    /// Without a localisation service, or when it returns null, the key itself is shown.
    /// </summary>
    private static string Localized(string key) => LocalizationService.I?.Get(key) ?? key;
}
