/*
 * Builds the info screen's object tree and wires its parts to each other. Build makes the panel,
 * the clipped card and the scroll bar first, then the reader that holds them, then the three
 * texts, whose rects are stored in the reader. The link buttons come after the texts because they
 * are added to those rects, and the last two wait for the controller because they call it. The
 * returned record gives the caller the panel, controller, reader and bar.
 */
using Engine;
using Engine.UI;
using Kovarin.UI;
using static Kovarin.Scenes.SceneUi;

namespace Kovarin.Scenes;

/// <summary>
/// The info screen: a title, a card that shows one of the three long texts (licence, privacy statement, help)
/// with the texts' link buttons, and the scroll bar beside it. The reader lives on an object that stays active,
/// so a dialog can be prepared before its screen slides in.
/// </summary>
internal static class InfoDialogScreen
{
    public static readonly Vector2 CardOffset = new(-30f, -70f);
    public static readonly Vector2 CardSize = new(1500f, 780f);
    public const float BarWidth = 44f;
    public const int TextFontSize = 40;

    public sealed record Built(RectTransform Panel, InfoDialogController Controller, InfoDialogScrollView Reader, KovarinScrollbar Scrollbar);

    public static Built Build(Transform parent, RaceScreenLooks looks)
    {
        var panel = AppScreens.Panel(nameof(MobileAppState.InfoDialog), parent);
        var title = Label(Place("Title", panel, new Vector2(0.5f, 1f), new Vector2(0f, AppScreens.TitleY), AppScreens.TitleSize),
            AppScreens.TitleFontSize, RaceScreenLooks.TextPrimary, TextAnchor.MiddleCenter);

        var card = Centered("Card", panel, CardOffset, CardSize);
        Picture(Stretch("Background", card), looks.Box, AppScreens.Card, sliced: true);
        var viewport = Stretch("Viewport", card);
        // The inset leaves a window of 1400 by 700 inside the 1500 by 780 card, and the mask cuts
        // the text off at that window instead of at the card's edge.
        viewport.OffsetMin = new Vector2(50f, 40f);
        viewport.OffsetMax = new Vector2(-50f, -40f);
        viewport.GameObject.AddComponent<RectMask2D>();

        var scrollbar = Scrollbar(panel, looks);
        var reader = new GameObject("InfoDialogReader", parent).AddComponent<InfoDialogScrollView>(r =>
        {
            r.scrollbar = scrollbar;
            r.Viewport = viewport;
        });

        (reader.eulaTr, reader.eulaTextTr) = Text(viewport, "Eula", "settings-eula-body", platformLine: true);
        (reader.privacyTr, reader.privacyTextTr) = Text(viewport, "Privacy", "settings-privacy-statement-body", platformLine: false);
        (reader.helpTr, reader.helpTextTr) = Text(viewport, "Help", "settings-help-body", platformLine: false);

        // The links need the content rects assigned just above: Link does nothing for a null rect,
        // so moving these calls up would drop the buttons without an error.
        Link(reader.privacyTextTr, "PrivacyStatementLink", "info-link-privacy-statement", reader.OpenOrlundGenralPrivacyStatement, looks);
        Link(reader.privacyTextTr, "DefinitionLink", "info-link-definitions", reader.OpenDefinition, looks);
        Link(reader.privacyTextTr, "ChoicesLink", "info-link-choices", reader.OpenChoices, looks);
        Link(reader.privacyTextTr, "PrivacyRightsLink", "info-link-privacy-rights", reader.OpenPrivacyRights, looks);
        Link(reader.privacyTextTr, "ContactUsLink", "info-link-contact-us", reader.OpenContactUs, looks);
        Link(reader.privacyTextTr, "AboutCookiesLink", "info-link-about-cookies", reader.OpenAboutCookies, looks);
        Link(reader.privacyTextTr, "ThirdPartyLink", "info-link-third-party", reader.OpenThirdParty, looks);
        Link(reader.privacyTextTr, "ParentAccessFormLink", "info-link-parent-access-form", reader.OpenParentAccessForm, looks);
        Link(reader.helpTextTr, "ContactUsFaqLink", "info-link-contact-faq", reader.OpenContactUs_FAQ, looks);

        // The controller is made before the links below, whose actions capture it to switch the
        // dialog in place.
        var controller = panel.GameObject.AddComponent<InfoDialogController>(c =>
        {
            c._title = title;
            c.Reader = reader;
        });
        // The help text leads to the other two; Back still returns to the screen the dialog was opened from.
        Link(reader.helpTextTr, "EulaLink", "settings-eula", () => controller.SetDialog(InfoDialog.EULA), looks);
        Link(reader.helpTextTr, "PrivacyLink", "settings-privacy-statement", () => controller.SetDialog(InfoDialog.PrivacyStatement), looks);
        return new Built(panel, controller, reader, scrollbar);
    }

    /// <summary>One text's panel (hidden) and its content: a column pinned to the viewport's top edge.</summary>
    private static (RectTransform Panel, RectTransform Content) Text(RectTransform viewport, string name, string key, bool platformLine)
    {
        var panel = Stretch(name + "Panel", viewport);
        panel.GameObject.SetActive(false);
        var content = TopStretch(name + "Text", panel);
        content.GameObject.AddComponent<TextColumn>();
        if (platformLine)
        {
            // The platform row is created before the body, so it is the first child of the column.
            // Its label gets no text here, unlike the body, which is filled from its localisation
            // key.
            var head = TopStretch("text-body-0", content);
            Label(Stretch("Platform", head), TextFontSize, RaceScreenLooks.TextPrimary, TextAnchor.UpperLeft);
        }
        Localized(TopStretch("Body", content), key, TextFontSize, RaceScreenLooks.TextSecondary, TextAnchor.UpperLeft);
        return (panel, content);
    }

    private static RectTransform TopStretch(string name, Transform parent)
    {
        // The rect takes its parent's full width, as the anchors span it and the width delta is 0.
        // With the pivot on the top edge, a change of the starting height of 100 moves the bottom
        // edge and leaves the top in place.
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(0f, 100f);
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    private static void Link(RectTransform? content, string name, string key, Action open, RaceScreenLooks looks)
    {
        if (content is null) return;
        // Each link gets the same zero offset, so the spacing between them is left to the
        // content's column.
        AppScreens.Button(name, content, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(900f, 96f), looks, key, open, AppScreens.SecondaryButton);
    }

    private static KovarinScrollbar Scrollbar(RectTransform panel, RaceScreenLooks looks)
    {
        // The bar's centre is 50 units right of the card's edge: -30 + 750 + 50 = 770. At 44 wide
        // it starts at 748, which leaves 28 units free beside the card's edge at 720.
        var track = Centered("Scrollbar", panel, new Vector2(CardOffset.x + CardSize.x / 2f + 50f, CardOffset.y), new Vector2(BarWidth, CardSize.y));
        Picture(track, looks.Box, AppScreens.BarTrack, sliced: true).RaycastTarget = true;
        // The handle is 8 units narrower than the track, 4 on each side, and hangs from the
        // track's top edge, where the value 0 set below belongs.
        var handle = Place("Handle", track, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(BarWidth - 8f, 180f));
        Picture(handle, looks.Box, RaceScreenLooks.Accent, sliced: true);
        var bar = track.GameObject.AddComponent<KovarinScrollbar>(s => s.Handle = handle);
        bar.SetValueWithoutNotify(0f);
        return bar;
    }
}
