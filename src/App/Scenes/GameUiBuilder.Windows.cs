/*
 * Builds the lose, stage-complete and settings windows, plus the row and badge pieces they are
 * made of. Each goes through the shared Window helper, whose callback fills the panel and gives
 * the window component the controls it will listen to. In the settings every switch is a pair of
 * buttons in the same place, one for each state, and the window picks which is visible. The rows
 * only draw a state and store nothing. Badge also serves the consent window.
 */
using System.Numerics;
using App.Content.Ui;
using Engine;
using Kestrel;

namespace App.Scenes;

internal static partial class GameUiBuilder
{
    /// <summary>Congratulation lines of the stage-complete window; one is picked at random, never twice in a row.</summary>
    public static readonly string[] StageCompleteLines =
    {
        "Spotless!", "Squeaky clean!", "Great job!", "So fresh!", "Fantastic!", "Sparkling!", "Brilliant!", "Neat!",
    };

    /// <summary>
    /// Passing false for registerAutomatically keeps this window out of the registration the other
    /// windows get by default; it has to be registered elsewhere before the window manager can know
    /// it.
    /// </summary>
    private static LoseWindow BuildLoseWindow(Transform parent) =>
        Window<LoseWindow>(parent, "Lose Window", new Vector2(420f, 420f), (go, panel, window) =>
        {
            Badge(panel, UiIcons.Spill, UiPalette.Cream);
            UiKit.Label(panel.Transform, "Title", new Vector2(0f, 88f), new Vector2(380f, 64f), "OOPS!", 56f, UiPalette.DeepCoral, bold: true);
            UiKit.Label(panel.Transform, "Body", new Vector2(0f, 16f), new Vector2(380f, 76f), "Something spilled on the carpet.\nLet's clean it again!", UiKit.BodySize - 3f, UiPalette.Cocoa);
            window.CloseButton = UiKit.Button(panel.Transform, "Try Again", new Vector2(0f, -112f), new Vector2(320f, 96f), "TRY AGAIN", UiKit.ButtonStyle.Main);
        }, registerAutomatically: false);

    private static StageCompleteWindow BuildStageCompleteWindow(Transform parent) =>
        Window<StageCompleteWindow>(parent, "Stage Complete Window", new Vector2(420f, 380f), (go, panel, window) =>
        {
            Badge(panel, UiIcons.Trophy, UiPalette.Cream);
            // Starts with the first line so the label is never blank before a line is picked; the
            // window then gets the whole array to choose from.
            window.ResultTextField = UiKit.Label(panel.Transform, "Result", new Vector2(0f, 70f), new Vector2(400f, 64f), StageCompleteLines[0], 50f, UiPalette.DeepCoral, bold: true);
            UiKit.Label(panel.Transform, "Subtitle", new Vector2(0f, 18f), new Vector2(380f, 40f), "Stage complete", UiKit.BodySize, UiPalette.MutedCocoa);
            window.CloseButton = UiKit.Button(panel.Transform, "Continue", new Vector2(0f, -96f), new Vector2(320f, 96f), "CONTINUE", UiKit.ButtonStyle.Main);
            window.ResultTexts = StageCompleteLines;
            // Attached to the window's root and not the panel, so the pieces can spread beyond the
            // panel and are not tied to its movement.
            var confetti = UiKit.Confetti(go.Transform, "Confetti", new Vector2(0f, 190f), seed: 29);
            confetti.GameObject.SetActive(false);
            window.ConfettiParticles = confetti.GameObject;
        });

    /// <summary>
    /// The settings: one row per switch, the whole row a button (the "on" row shows while the setting is on and
    /// turns it off, the "off" row the reverse), and under the panel the slot the cross-promotion banner uses.
    /// </summary>
    private static SettingsScreenWindow BuildSettingsWindow(Transform parent) =>
        Window<SettingsScreenWindow>(parent, "Settings Window", new Vector2(440f, 634f), (go, panel, window) =>
        {
            UiKit.Label(panel.Transform, "Title", new Vector2(0f, 275f), new Vector2(380f, 56f), "SETTINGS", 40f, UiPalette.DeepCoral, bold: true);
            window.CloseButton = UiKit.RoundButton(panel.Transform, "Close", Vector2.One, new Vector2(-14f, -14f), 60f, UiIcons.Close);
            // The rows fill this block exactly, from 268 to -268, with a gap of 6 between
            // neighbours: the sound row ends at 230 - 38 = 192 and the effects row starts at 156 +
            // 30 = 186. Another full row therefore needs 82 more units in the block and the panel.
            var block = UiKit.Rect(panel.Transform, "Switches", new Vector2(0f, -29f), new Vector2(380f, 536f));
            // The on and off rows share a position, here and in the pairs below, so exactly one of
            // each pair should be active; otherwise one hides the other.
            window.SoundOnButton = SwitchRow(block.Transform, "Sound On", 230f, UiIcons.SoundOn, "Sound", on: true);
            window.SoundOffButton = SwitchRow(block.Transform, "Sound Off", 230f, UiIcons.SoundOff, "Sound", on: false);
            window.EffectsVolume = VolumeRow(block.Transform, "Effects Volume", 156f, UiIcons.SoundOn, "Effects");
            window.MusicOnButton = SwitchRow(block.Transform, "Music On", 82f, UiIcons.MusicOn, "Music", on: true);
            window.MusicOffButton = SwitchRow(block.Transform, "Music Off", 82f, UiIcons.MusicOff, "Music", on: false);
            window.MusicVolume = VolumeRow(block.Transform, "Music Volume", 8f, UiIcons.MusicOn, "Volume");
            window.VibrationOnButton = SwitchRow(block.Transform, "Vibration On", -66f, UiIcons.Vibration, "Vibration", on: true);
            window.VibrationOffButton = SwitchRow(block.Transform, "Vibration Off", -66f, UiIcons.VibrationOff, "Vibration", on: false);
            // Both calm rows use the same moon, so only the pill tells the two states apart.
            window.CalmOnButton = SwitchRow(block.Transform, "Calm On", -148f, UiIcons.Moon, "Calm mode", on: true);
            window.CalmOffButton = SwitchRow(block.Transform, "Calm Off", -148f, UiIcons.Moon, "Calm mode", on: false);
            window.LanguageButton = LanguageRow(block.Transform, -230f);
            window.ButtonsBlock = block.Transform;
            // The panel sits high so the banner fits under it; the banner shows only once it has a video to play.
            panel.AnchoredPosition = new Vector2(0f, 157f);
            // The raised panel spans 474 to -160 and the slot -175 to -475, which leaves 15
            // between them and keeps the pair centred on the screen. Changing either height means
            // recalculating both positions.
            window.CrossPromoSlot = UiKit.Rect(go.Transform, "Cross Promo Slot", new Vector2(0f, -325f), _crossPromoSize);
            // Gets the same size as the slot so the banner and its place agree; change the shared
            // constant, not one of the uses.
            window.CrossPromo = CrossPromo.Create(window.CrossPromoSlot.GameObject, _crossPromoSize);
        });

    /// <summary>
    /// Height of the switch and language rows; volume rows are lower, at 60, and the row positions
    /// in the settings window are worked out from both.
    /// </summary>
    private const float RowHeight = 76f;

    private static readonly Vector2 _crossPromoSize = new(420f, 300f);

    /// <summary>A settings row: icon, name and a pill switch showing one state; the row is the button.</summary>
    private static ButtonKestrel SwitchRow(Transform parent, string name, float y, Sprite icon, string caption, bool on)
    {
        // Draws one fixed state: the on argument selects colour, word and knob side at creation,
        // and nothing here changes them afterwards. That is why a setting needs two calls.
        var size = new Vector2(380f, RowHeight);
        var row = UiKit.Rect(parent, name, new Vector2(0f, y), size);
        var face = UiKit.Image(UiKit.Stretch(row.Transform, "Face"), UiSprites.Rounded(22f), UiPalette.Cream, raycast: true);
        // Kept apart from the face so RowButton can shift icon, text and pill on a press while the
        // background stays in place.
        var content = UiKit.Stretch(row.Transform, "Content");
        UiKit.Icon(content.Transform, "Icon", icon, new Vector2(-150f, 0f), 58f);
        UiKit.Label(content.Transform, "Caption", new Vector2(-25f, 0f), new Vector2(160f, 44f), caption, 30f, UiPalette.Cocoa, bold: true, TextAnchor.MiddleLeft);
        var track = UiKit.Rounded(content.Transform, "Switch", new Vector2(120f, 0f), new Vector2(96f, 52f), on ? UiPalette.Leaf : UiPalette.Sand, 26f);
        UiKit.Label(track.Transform, "State", new Vector2(on ? -20f : 20f, 0f), new Vector2(50f, 30f), on ? "ON" : "OFF", 18f, on ? Color.White : UiPalette.MutedCocoa, bold: true);
        // Knob and word take opposite sides. At 22 the 42-unit knob ends at 43 of the track's half
        // width of 48, leaving the same 5-unit margin as above and below it.
        UiKit.Icon(track.Transform, "Knob", UiSprites.Circle, new Vector2(on ? 22f : -22f, 0f), 42f, UiPalette.WarmWhite);
        return RowButton(row, face, content);
    }

    /// <summary>A volume row: icon, name and a slider with a coral fill and a round knob; only the slider takes presses.</summary>
    private static Slider VolumeRow(Transform parent, string name, float y, Sprite icon, string caption)
    {
        var row = UiKit.Rect(parent, name, new Vector2(0f, y), new Vector2(380f, 60f));
        // Not a pointer target, unlike the switch rows, so a press beside the slider does nothing
        // to the volume.
        UiKit.Image(UiKit.Stretch(row.Transform, "Face"), UiSprites.Rounded(22f), UiPalette.Cream);
        UiKit.Icon(row.Transform, "Icon", icon, new Vector2(-152f, 0f), 46f);
        UiKit.Label(row.Transform, "Caption", new Vector2(-72f, 0f), new Vector2(110f, 38f), caption, 24f, UiPalette.Cocoa, bold: true, TextAnchor.MiddleLeft);
        // The slider's own area is taller than its track, so a finger finds it easily.
        var area = UiKit.Rect(row.Transform, "Slider", new Vector2(82f, 0f), new Vector2(196f, 64f));
        // Fully transparent, and there only to give the slider a surface the pointer can hit;
        // without it the enlarged area would not respond.
        UiKit.Image(area, null, Color.White.WithAlpha(0f), raycast: true);
        var track = UiKit.Rounded(area.Transform, "Track", Vector2.Zero, new Vector2(176f, 14f), UiPalette.Sand, 7f);
        var fill = UiKit.Image(UiKit.Stretch(track.Transform, "Fill"), UiSprites.Rounded(7f), UiPalette.Coral);
        // Lies inside the track, which is 10 units shorter than the area at each end, so the
        // 34-unit knob has room to overhang at the extremes.
        var handle = UiKit.Rect(track.Transform, "Handle", Vector2.Zero, new Vector2(34f, 20f));
        UiKit.Shadow(handle.Transform, new Vector2(0f, -1f), new Vector2(34f, 34f), 17f, 5f, 0.8f);
        UiKit.Icon(handle.Transform, "Knob", UiSprites.Circle, Vector2.Zero, 34f, UiPalette.WarmWhite);
        // The slider moves the fill and handle itself. Value 1 is just the starting position until
        // the window sets the stored volume.
        return area.GameObject.AddComponent(new Slider { FillRect = fill.RectTransform, HandleRect = handle, Value = 1f });
    }

    /// <summary>The language row: a globe, "Language" and the language's own name on a pill; the row is the button.</summary>
    private static ButtonKestrel LanguageRow(Transform parent, float y)
    {
        var size = new Vector2(380f, RowHeight);
        var row = UiKit.Rect(parent, "Language", new Vector2(0f, y), size);
        var face = UiKit.Image(UiKit.Stretch(row.Transform, "Face"), UiSprites.Rounded(22f), UiPalette.Cream, raycast: true);
        var content = UiKit.Stretch(row.Transform, "Content");
        UiKit.Icon(content.Transform, "Icon", UiIcons.Globe, new Vector2(-140f, 0f), 58f);
        UiKit.Label(content.Transform, "Caption", new Vector2(-32f, 0f), new Vector2(146f, 44f), "Language", 30f, UiPalette.Cocoa, bold: true, TextAnchor.MiddleLeft);
        var pill = UiKit.Rounded(content.Transform, "Pill", new Vector2(108f, 0f), new Vector2(136f, 52f), UiPalette.Sand, 26f);
        // The name is only a first filling; the next line replaces it.
        var name = UiKit.Label(pill.Transform, "Name", Vector2.Zero, new Vector2(124f, 36f), "English", 22f, UiPalette.Cocoa, bold: true);
        // Reads the current language inside the function, so each evaluation gives the name of the
        // language chosen at that time.
        LocalizedText.Show(name, static () => Languages.NativeName(UiTexts.Current));
        return RowButton(row, face, content);
    }

    /// <summary>A whole settings row as one button: its face darkens and its content sinks a little when pressed.</summary>
    private static ButtonKestrel RowButton(RectTransform row, Image face, RectTransform content) =>
        row.GameObject.AddComponent(new ButtonKestrel
        {
            TargetGraphic = face,
            Colors = UiKit.PressColors,
            EnableScaleOnPress = true,
            ScaleOnPressValue = 0.96f,
            OffsetObjects = new[] { new RectOffsetObject { Object = content, Offset = new Vector2(0f, -2f) } },
            ClickSound = UiKit.ClickSound,
        });

    /// <summary>A round picture badge on the top edge of a panel.</summary>
    private static void Badge(RectTransform panel, Sprite picture, Color backing)
    {
        // Anchored to the middle of the panel's top edge with its centre 6 below it, so of the
        // 150-unit circle 69 stand above the edge and 81 reach into the panel. Titles must start
        // below that.
        var badge = UiKit.Rect(panel.Transform, "Badge", new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(170f, 170f));
        // A radius of 75 is half the size, which makes the shadow round like the backing drawn
        // over it.
        UiKit.Shadow(badge.Transform, Vector2.Zero, new Vector2(150f, 150f), 75f, 10f, 0.6f);
        UiKit.Icon(badge.Transform, "Backing", UiSprites.Circle, Vector2.Zero, 150f, backing);
        UiKit.Icon(badge.Transform, "Picture", picture, Vector2.Zero, 132f);
    }
}
