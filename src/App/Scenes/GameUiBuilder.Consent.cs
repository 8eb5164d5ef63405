/*
 * Builds the privacy consent window and the rating panel. The consent window goes through the
 * shared Window helper, whose callback fills the panel and hands the buttons to the window
 * component; its body text carries link ids that the click handler on the same label resolves. The
 * rating panel is made as a Prefab instead: its callback creates the objects, wires RateMeStars
 * first and RateMe second, and passes the result out through a captured local.
 */
using System.Numerics;
using App.Content.Ui;
using Engine;
using Kestrel;

namespace App.Scenes;

internal static partial class GameUiBuilder
{
    /// <summary>
    /// Kept as text rather than a Color because it is pasted into the rich-text colour tag that
    /// Link writes.
    /// </summary>
    private const string LinkColour = "#C8504A";

    /// <summary>The consent dialog's text in the chosen language; its links open the addresses of the "links" settings.</summary>
    public static string ConsentText() => UiTexts.Format(
        "We and our {0} use data from this device to show ads that suit you and to make the game better.\n\nRead our {1} to learn more, or have a look at {2}.",
        Link(GDPRWindowLinksClickHandler.PartnersLinkId, UiTexts.Get("partners")),
        Link(GDPRWindowLinksClickHandler.WeLinkId, UiTexts.Get("privacy policy")),
        Link(GDPRWindowLinksClickHandler.OurAppsLinkId, UiTexts.Get("our other apps")));

    /// <summary>
    /// The id must be one that GDPRWindowLinksClickHandler knows, since it is all that ties the
    /// coloured words to an address; the visible text is free to change with the language.
    /// </summary>
    private static string Link(string id, string text) => $"<link=\"{id}\"><color={LinkColour}>{text}</color></link>";

    /// <summary>
    /// The vertical layout is tight: the body spans -95 to 175, the title starts at 184 and the
    /// accept button's top edge is at -100. A longer text or larger font needs the panel and the
    /// buttons moved too.
    /// </summary>
    private static GdprConsentWindow BuildConsentWindow(Transform parent) =>
        Window<GdprConsentWindow>(parent, "Consent Window", new Vector2(460f, 640f), (go, panel, window) =>
        {
            Badge(panel, UiIcons.Shield, UiPalette.Cream);
            UiKit.Label(panel.Transform, "Title", new Vector2(0f, 210f), new Vector2(420f, 52f), "YOUR PRIVACY", 38f, UiPalette.DeepCoral, bold: true);
            var body = UiKit.Label(panel.Transform, "Body", new Vector2(0f, 40f), new Vector2(400f, 270f), string.Empty, 23f, UiPalette.Cocoa, align: TextAnchor.UpperCenter);
            body.LineSpacing = 1.1f;
            // The label is created empty because its text comes from here. The method is passed,
            // not its result, so the text can be built again instead of being fixed at creation.
            LocalizedText.Show(body, ConsentText);
            // The links live inside this label, so it has to be a pointer target for presses to
            // reach the handler added to the same object.
            body.RaycastTarget = true;
            var links = body.GameObject.AddComponent(new GDPRWindowLinksClickHandler { TextWithLinks = body });
            links.UseLinks(ExternalLinks.Current);
            window.AcceptButton = UiKit.Button(panel.Transform, "Accept", new Vector2(0f, -146f), new Vector2(340f, 92f), "ACCEPT", UiKit.ButtonStyle.Main);
            window.RejectButton = UiKit.Button(panel.Transform, "Reject", new Vector2(0f, -258f), new Vector2(340f, 80f), "NO, THANKS", UiKit.ButtonStyle.Secondary);
        });

    /// <summary>
    /// The rating panel, off screen below until offered: a question, five stars with their numbers, a submit button
    /// covered until a star is picked, and a close button; a dim backdrop fades in behind it.
    /// </summary>
    private static RateMe BuildRateMe(Transform parent)
    {
        // Carries the component out of the prefab callback, which itself returns nothing.
        RateMe? made = null;
        new Prefab("Rate Me", go =>
        {
            go.GetOrAddRectTransform().StretchToParent();
            // Created before the panel so that it lies behind it. It starts inactive as well as
            // fully transparent, so it neither shows nor catches presses until switched on and
            // faded in.
            var blocker = UiKit.Stretch(go.Transform, "Blocker");
            UiKit.Image(blocker, null, UiPalette.Hex(0x3A2A22).WithAlpha(0f), raycast: true);
            blocker.GameObject.SetActive(false);

            // With a height of 430 the top edge rests at -900 + 215 = -685 from the parent's
            // centre.
            var panel = UiKit.Panel(go.Transform, "Panel", new Vector2(0f, -900f), new Vector2(460f, 430f));
            var heart = UiKit.Rect(panel.Transform, "Heart", new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(100f, 100f));
            UiKit.Icon(heart.Transform, "Backing", UiSprites.Circle, Vector2.Zero, 96f, UiPalette.Cream);
            UiKit.Icon(heart.Transform, "Picture", UiIcons.Heart, Vector2.Zero, 76f);
            var enjoy = UiKit.Label(panel.Transform, "Enjoy", new Vector2(0f, 100f), new Vector2(420f, 48f), "Enjoying Tidy Tufts?", UiKit.HeadingSize, UiPalette.Cocoa, bold: true);
            var rateUs = UiKit.Label(panel.Transform, "Rate Us", new Vector2(0f, 58f), new Vector2(420f, 34f), "Tap a star to rate us", UiKit.BodySize - 2f, UiPalette.MutedCocoa);
            // Occupies 54 to 110, across both the question (76 to 124) and the line below it (41
            // to 75), so it starts hidden and must be swapped with them, not added.
            var thanks = UiKit.Label(panel.Transform, "Thank You", new Vector2(0f, 82f), new Vector2(420f, 56f), "Thank you!", 40f, UiPalette.DeepCoral, bold: true);
            thanks.GameObject.SetActive(false);

            var stars = new ButtonClass[5];
            var numbers = new GameObject[5];
            for (var i = 0; i < 5; i++)
            {
                // Centres five stars 80 apart: i = 0 gives -160, i = 2 gives 0 and i = 4 gives
                // 160.
                var x = (i - 2) * 80f;
                var starRect = UiKit.Rect(panel.Transform, "Star " + (i + 1), new Vector2(x, -8f), new Vector2(70f, 70f));
                // The unlit picture stays as the press target and tint graphic; the lit one is
                // laid over it and only switched on or off.
                var unlit = UiKit.Image(starRect, UiIcons.StarUnlit, Color.White, raycast: true);
                var lit = UiKit.Icon(starRect.Transform, "Lit", UiIcons.StarLit, Vector2.Zero, 70f);
                lit.GameObject.SetActive(false);
                var button = starRect.GameObject.AddComponent(new ButtonKestrel
                {
                    TargetGraphic = unlit,
                    Colors = UiKit.PressColors,
                    EnableScaleOnPress = true,
                    ScaleOnPressValue = 1.15f,
                    ClickSound = UiKit.ClickSound,
                });
                // Both arrays use the same index, so entry i belongs to the star that counts as i
                // + 1.
                stars[i] = new ButtonClass { starButton = button, activeStar = lit.GameObject };
                numbers[i] = UiKit.Label(panel.Transform, "Number " + (i + 1), new Vector2(x, -56f), new Vector2(40f, 26f), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), UiKit.SmallSize, UiPalette.MutedCocoa, bold: true).GameObject;
            }

            var submit = UiKit.Button(panel.Transform, "Submit", new Vector2(0f, -140f), new Vector2(300f, 88f), "SUBMIT", UiKit.ButtonStyle.Main);
            // Two units larger than the 300 by 88 button on each side, so no edge of the button
            // shows around the pale veil.
            var cover = UiKit.Image(UiKit.Rect(submit.Transform, "Cover", Vector2.Zero, new Vector2(304f, 92f)), UiSprites.Rounded(UiKit.ButtonRadius), UiPalette.WarmWhite.WithAlpha(0.6f), raycast: true);
            var close = UiKit.RoundButton(panel.Transform, "Close", Vector2.One, new Vector2(-14f, -14f), 60f, UiIcons.Close);

            // Gets the same cover, thanks and question objects as RateMe below, so both components
            // can switch them and a change to one must respect the other.
            var starsComponent = panel.GameObject.AddComponent(new RateMeStars
            {
                stars = stars,
                StarNumbers = numbers,
                BlockerSubmit = cover.GameObject,
                ThankYou = thanks.GameObject,
                Enjoy = enjoy.GameObject,
                RateUs = rateUs.GameObject,
            });
            var rateMe = go.AddComponent(new RateMe
            {
                Blocker = blocker.GameObject,
                RatePanel = panel,
                BlockerSubmit = cover.GameObject,
                ThankYou = thanks.GameObject,
                Enjoy = enjoy.GameObject,
                RateUs = rateUs.GameObject,
                RateMeStars = starsComponent,
                StarsSize = 70f,
                StorePageUrl = ExternalLinks.Current.StorePageUrl,
            });
            // Both buttons end in RateGame: true submits, false closes. They are wired only here
            // because the lambdas need the finished component.
            submit.OnClick.AddListener(() => rateMe.RateGame(true));
            close.OnClick.AddListener(() => rateMe.RateGame(false));
            made = rateMe;
        }).Instantiate(parent);
        // Not null as long as Instantiate has run the callback before it returns, which this
        // method relies on.
        return made!;
    }
}
