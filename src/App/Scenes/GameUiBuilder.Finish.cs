/*
 * Builds the two overlapping groups of the finish screen: the level result with its skin card, and
 * the offers with the prompt to continue. Each goes through the shared Group helper, whose
 * callback creates the visuals and stores references in the group component. The card, confetti,
 * offers, reward buttons and prompt are left inactive here, so the groups decide what appears and
 * when. RewardButton supplies both video buttons at one fixed position.
 */
using System.Numerics;
using App.Content.Sounds;
using App.Content.Ui;
using Engine;
using Kestrel.UI;

namespace App.Scenes;

internal static partial class GameUiBuilder
{
    /// <summary>
    /// The result of a finished level over a soft dim: the gold title, the card with the skin the player works
    /// toward (its bar is made at each show), and confetti thrown over both.
    /// </summary>
    private static FinishedLevelInfoUIGroup BuildFinishInfo(Transform parent) =>
        Group<FinishedLevelInfoUIGroup>(parent, "Finish Info", (go, group) =>
        {
            // Fades the group as a whole, with the 0.3 and 0.2 second times given to Group at the
            // end; the card below carries its own pop with its own times.
            go.AddComponent<UIFadeTransition>();
            UiKit.Image(UiKit.Stretch(go.Transform, "Dim"), null, UiPalette.Dim.WithAlpha(0.3f));
            group.LevelNumberText = UiKit.Title(go.Transform, "Title", new Vector2(0f, 330f), new Vector2(520f, 70f), "LEVEL 1 COMPLETED!", 38f, UiPalette.Gold, 0.7f);
            UiKit.Title(go.Transform, "Subtitle", new Vector2(0f, 275f), new Vector2(480f, 40f), "The carpet is spotless", UiKit.BodySize, Color.White, 0.6f);

            var card = UiKit.Panel(go.Transform, "Skin Card", new Vector2(0f, 40f), new Vector2(320f, 380f));
            card.GameObject.AddComponent(new PopTransition { OverrideDuration = true, CustomShowDuration = 0.35f, CustomHideDuration = 0.2f });
            UiKit.Label(card.Transform, "Heading", new Vector2(0f, 150f), new Vector2(300f, 44f), "NEW CLEANER", 28f, UiPalette.MutedCocoa, bold: true);
            var barParent = UiKit.Rect(card.Transform, "Skin Bar", new Vector2(0f, -20f), new Vector2(230f, 270f));
            // Switched off once its children exist. The whole card is handed over as the icon
            // parent, so activating that also brings in the heading and the empty bar holder.
            card.GameObject.SetActive(false);
            group.VacuumCleanerIconParent = card.GameObject;
            group.SkinProgressBarIconParent = barParent;

            // Added after the card so the pieces fall in front of it.
            var confetti = UiKit.Confetti(go.Transform, "Confetti", new Vector2(0f, 260f), seed: 17, count: 120);
            confetti.GameObject.SetActive(false);
            group.ConfettParticles = confetti.GameObject;
            group.ProgressBarFillSound = Resources.TryLoad<AudioClip>(GameSounds.PathOf(GameSounds.ProgressBarFill));
            group.ProgressBarFullSound = Resources.TryLoad<AudioClip>(GameSounds.PathOf(GameSounds.ProgressBarFull));
        }, show: 0.3f, hide: 0.2f);

    /// <summary>
    /// The offers of the finish screen: a skip area over the whole screen, the two rewarded-video buttons (one at a
    /// time) with a "no, thanks" under them, and the prompt to tap and continue.
    /// </summary>
    private static FinishLevelRVUIGroup BuildFinishOffers(Transform parent, Canvas canvas) =>
        Group<FinishLevelRVUIGroup>(parent, "Finish Offers", (go, group) =>
        {
            SlideOut(go, canvas, MoveOutDirection.bottom);
            // Invisible but still hit by the pointer. It is created first so that the offers made
            // later lie in front of it and the buttons get their own presses.
            var skip = UiKit.Stretch(go.Transform, "Skip Area");
            UiKit.Image(skip, null, Color.Clear, raycast: true);
            group.SkipRVEventTrigger = skip.GameObject.AddComponent<EventTrigger>();

            var offers = UiKit.Rect(go.Transform, "Offers", _bottom, new Vector2(0f, 230f), new Vector2(400f, 200f));
            // RewardButton puts both buttons at the same spot, so showing the two together would
            // stack them.
            group.RVButton = RewardButton(offers.Transform, "Progress RV", "x4 PROGRESS");
            group.GetCleanerRVButton = RewardButton(offers.Transform, "Collect Skin RV", "GET IT NOW");
            // Only a caption, with no button of its own; skipping is the job of the full-screen
            // area's event trigger.
            UiKit.Title(offers.Transform, "No Thanks", new Vector2(0f, -80f), new Vector2(360f, 36f), "No, thanks", UiKit.SmallSize + 2f, Color.White.WithAlpha(0.92f), 0.6f);
            // The buttons are inactive on their own as well, so an offer appears only when both
            // this parent and one of the buttons are activated.
            offers.GameObject.SetActive(false);
            group.RVParent = offers.GameObject;

            var prompt = UiKit.Title(go.Transform, "Continue", new Vector2(0f, 0f), new Vector2(480f, 60f), "TAP TO CONTINUE", 40f, Color.White, 0.6f);
            // The title is created around the centre, so the anchors are moved to the bottom edge
            // before the position is set. At 150 it lands exactly where "No, thanks" sits (230 -
            // 80), so the two should not show together.
            prompt.RectTransform.AnchorMin = prompt.RectTransform.AnchorMax = _bottom;
            prompt.RectTransform.AnchoredPosition = new Vector2(0f, 150f);
            prompt.GameObject.AddComponent(new IdleMotion { Kind = IdleMotion.MotionKind.Pulse, Amount = 0.06f, HalfPeriod = 0.6f });
            prompt.GameObject.SetActive(false);
            group.ContinueText = prompt.GameObject;
        });

    /// <summary>
    /// Makes an inactive button with the reward look; the caller's group has to activate it.
    /// </summary>
    private static ButtonKestrel RewardButton(Transform parent, string name, string caption)
    {
        var button = UiKit.Button(parent, name, new Vector2(0f, 20f), new Vector2(360f, 100f), caption, UiKit.ButtonStyle.Reward, UiIcons.Play, b =>
        {
            b.IsRewarded = true;
            b.EnableShine = true;
            b.ScaleOffset = 0.06f;
            b.ScaleDuration = 0.45f;
            b.DelayBetweenScaleIterations = 0.8f;
        });
        // The shine sweeps over the button's own graphic, and its corner radius must match the
        // button's or the light would spill past the rounded corners.
        button.GameObject.AddComponent(new UIShine { Target = button.TargetGraphic, Brightness = 0.45f, Width = 0.2f, LoopDelay = 1.4f, CornerRadius = UiKit.ButtonRadius });
        button.GameObject.SetActive(false);
        return button;
    }
}
