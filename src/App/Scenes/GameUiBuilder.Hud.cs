/*
 * Builds the groups seen during play and on the home screen: level header, settings button, start
 * prompt and swipe hint. Each method gives the shared Group helper a callback that creates the
 * visuals, adds a slide or fade transition and stores in the group whatever must change later.
 * Idle movement comes from IdleMotion components and needs no further calls. The edge anchors and
 * stage icon sizes declared here are shared by the layout code.
 */
using System.Numerics;
using App.Content.Ui;
using Engine;
using Kestrel.UI;
using Stage = LevelConfigInfo.LevelStage;

namespace App.Scenes;

internal static partial class GameUiBuilder
{
    public const float StageIconSize = 52f;
    /// <summary>
    /// Measured from centre to centre: 52-unit icons leave 32 between them, and four take 3 * 84 +
    /// 52 = 304 of the 340-unit row.
    /// </summary>
    public const float StageIconSpacing = 84f;

    /// <summary>
    /// Anchors in the middle of the top or bottom edge, so offsets count from that edge and the
    /// layout holds at other screen heights.
    /// </summary>
    private static readonly Vector2 _top = new(0.5f, 1f);
    private static readonly Vector2 _bottom = new(0.5f, 0f);

    /// <summary>The level header: "LEVEL n", the stage icons joined by lines, the stage's progress bar.</summary>
    private static LevelProgressIconsGroup BuildLevelHeader(Transform parent, Canvas canvas) =>
        Group<LevelProgressIconsGroup>(parent, "Level Header", (go, group) =>
        {
            SlideOut(go, canvas, MoveOutDirection.top);
            // Its top edge sits 114 - 96 = 18 below the top of the screen.
            var panel = UiKit.Panel(go.Transform, "Header", _top, new Vector2(0f, -114f), new Vector2(360f, 192f));
            group.Panel = panel;
            group.LevelText = UiKit.Label(panel.Transform, "Level", new Vector2(0f, 66f), new Vector2(320f, 48f), "LEVEL 1", UiKit.HeadingSize, UiPalette.DeepCoral, bold: true);

            var row = UiKit.Rect(panel.Transform, "Stages", new Vector2(0f, 2f), new Vector2(340f, 90f));
            // The icons are all created at zero and the row spreads them; four centred ones come
            // to -126, -42, 42 and 126. The connecting lines rely on the same spacing.
            row.GameObject.AddComponent(new CenteredRow { Spacing = StageIconSpacing });
            // The order of this list is the order of the icons along the row, and each icon keeps
            // its stage so it can be matched to the running one.
            foreach (var (stage, icon) in new[] { (Stage.Vacuuming, UiIcons.StageVacuum), (Stage.FoamShooting, UiIcons.StageSpray), (Stage.FoamCleaning, UiIcons.StageWipe), (Stage.Rolling, UiIcons.StageRoll) })
                group.LevelProgressIcons.Add(StageIcon(row.Transform, stage, icon));
            group.BlackoutColor = new Color(0.86f, 0.8f, 0.74f, 1f);

            // Shifted left to make room for the percentage: the bar ends at 91 and the text box
            // begins at 102.
            var track = UiKit.Rounded(panel.Transform, "Progress", new Vector2(-34f, -64f), new Vector2(250f, 22f), UiPalette.Sand, 11f);
            var fill = UiKit.Image(UiKit.Stretch(track.Transform, "Fill"), UiSprites.Rounded(11f), UiPalette.Coral);
            // A filled image keeps its full size and reveals only a share of it, so FillAmount
            // runs from 0 to 1: 0.5 uncovers 125 of the 250 units.
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillAmount = 0f;
            group.ProgressBarImage = fill;
            group.ProgressText = UiKit.Label(panel.Transform, "Percent", new Vector2(140f, -64f), new Vector2(76f, 34f), "0%", 24f, UiPalette.Cocoa, bold: true, TextAnchor.MiddleLeft);
        });

    /// <summary>
    /// One stage icon: a round badge with the stage's picture that grows while its stage runs, lines to its
    /// neighbours underneath, and a tick that appears when the stage is done.
    /// </summary>
    private static LevelProgressIconsGroup.LevelProgressIcon StageIcon(Transform row, Stage stage, Sprite picture)
    {
        var icon = UiKit.Rect(row, stage.ToString(), Vector2.Zero, new Vector2(StageIconSize, StageIconSize));
        // Each icon draws half of the way to its neighbours: with spacing 84, half is 42, and a
        // line centred at -21 runs from -42 to 0. Two adjoining halves meet in the middle, and
        // those at the ends of the row can be hidden separately.
        var half = StageIconSpacing * 0.5f;
        var left = UiKit.Image(UiKit.Rect(icon.Transform, "Line Left", new Vector2(-half * 0.5f, 0f), new Vector2(half, 6f)), UiSprites.Rounded(3f), UiPalette.Sand);
        var right = UiKit.Image(UiKit.Rect(icon.Transform, "Line Right", new Vector2(half * 0.5f, 0f), new Vector2(half, 6f)), UiSprites.Rounded(3f), UiPalette.Sand);
        // Creation order is drawing order: the rim covers the inner ends of the lines, then come
        // face, picture and tick.
        var rimRect = UiKit.Stretch(icon.Transform, "Rim");
        var rim = UiKit.Image(rimRect, UiSprites.Circle, UiPalette.Sand);
        var faceRect = UiKit.Stretch(icon.Transform, "Face");
        // On a stretched rect the size is relative to the parent, so -6 makes a 46-unit face and
        // leaves a rim 3 wide; the picture's -12 makes it 40.
        faceRect.SizeDelta = new Vector2(-6f, -6f);
        var face = UiKit.Image(faceRect, UiSprites.Circle, UiPalette.WarmWhite);
        var pictureRect = UiKit.Stretch(icon.Transform, "Picture");
        pictureRect.SizeDelta = new Vector2(-12f, -12f);
        var glyph = UiKit.Image(pictureRect, picture, Color.White);
        var tick = UiKit.Image(UiKit.Rect(icon.Transform, "Tick", new Vector2(1f, 0f), new Vector2(-4f, 4f), new Vector2(24f, 24f)), UiIcons.TickBadge, Color.White);
        // Disables just the image; the object stays active, so showing the tick means setting
        // Enabled.
        tick.Enabled = false;
        // The lines and the tick are left out of BlackoutImages, so the blackout colour is meant
        // for the badge alone.
        return new LevelProgressIconsGroup.LevelProgressIcon
        {
            IconParent = icon,
            ConnectionLineLeft = left.GameObject,
            ConnectionLineRight = right.GameObject,
            CheckBoxImage = tick,
            BlackoutImages = new[] { rim, face, glyph },
            LevelStage = stage,
        };
    }

    /// <summary>The settings cog at the top right.</summary>
    private static SettingsButtonUIGroup BuildSettingsButton(Transform parent, Canvas canvas) =>
        Group<SettingsButtonUIGroup>(parent, "Settings Button", (go, group) =>
        {
            SlideOut(go, canvas, MoveOutDirection.right);
            group.SettingsButton = UiKit.RoundButton(go.Transform, "Settings", Vector2.One, new Vector2(-48f, -52f), 66f, UiIcons.Cog);
        });

    /// <summary>The home screen's invitation: a coral pill that breathes and a finger that taps.</summary>
    private static StartScreenUIGroup BuildStartPrompt(Transform parent) =>
        Group<StartScreenUIGroup>(parent, "Start Prompt", (go, group) =>
        {
            go.AddComponent<UIFadeTransition>();
            // Lip and face are both 86 tall but sit 3 below and 3 above the centre, so they fill
            // the 92-unit pill together and 6 units of the darker lip show underneath.
            var pill = UiKit.Rect(go.Transform, "Prompt", _bottom, new Vector2(0f, 150f), new Vector2(340f, 92f));
            UiKit.Shadow(pill.Transform, new Vector2(0f, -3f), new Vector2(340f, 92f), 46f, 10f);
            UiKit.Rounded(pill.Transform, "Lip", new Vector2(0f, -3f), new Vector2(340f, 86f), UiPalette.DeepCoral, 43f);
            UiKit.Rounded(pill.Transform, "Face", new Vector2(0f, 3f), new Vector2(340f, 86f), UiPalette.Coral, 43f);
            var label = UiKit.Label(pill.Transform, "Caption", new Vector2(0f, 4f), new Vector2(320f, 60f), "TAP TO START", 38f, Color.White, bold: true);
            label.GameObject.AddComponent(new Engine.Shadow { EffectColor = UiPalette.DeepCoral, EffectDistance = new Vector2(0f, -2f) });
            pill.GameObject.AddComponent(new IdleMotion { Kind = IdleMotion.MotionKind.Pulse, Amount = 0.05f, HalfPeriod = 0.7f });
            // A child of the group and not of the pill, so the pill's pulse does not scale it and
            // its tap motion runs separately.
            var hand = UiKit.Icon(go.Transform, "Hand", UiIcons.Hand, Vector2.Zero, 96f);
            hand.RectTransform.AnchorMin = hand.RectTransform.AnchorMax = _bottom;
            hand.RectTransform.AnchoredPosition = new Vector2(130f, 80f);
            hand.GameObject.AddComponent(new IdleMotion { Kind = IdleMotion.MotionKind.Tap, Amount = 22f, HalfPeriod = 0.5f });
        });

    /// <summary>The rolling stage's hint: a finger that swipes up under a "SWIPE UP" title.</summary>
    private static RollScreenHudUIGroup BuildRollHud(Transform parent) =>
        Group<RollScreenHudUIGroup>(parent, "Roll HUD", (go, group) =>
        {
            go.AddComponent<UIFadeTransition>();
            var hint = UiKit.Rect(go.Transform, "Swipe Hint", _bottom, new Vector2(0f, 230f), new Vector2(300f, 480f));
            // Stacks three arrows upward at 96, 130 and 164 with alpha 0.45, 0.7 and 0.95, so they
            // grow stronger in the swipe direction. Their equal periods keep them bobbing in step.
            for (var i = 0; i < 3; i++)
            {
                var chevron = UiKit.Icon(hint.Transform, "Chevron", Chevron, new Vector2(0f, 96f + i * 34f), 54f, Color.White.WithAlpha(0.45f + i * 0.25f));
                chevron.GameObject.AddComponent(new IdleMotion { Kind = IdleMotion.MotionKind.Bob, Amount = 10f, HalfPeriod = 0.45f });
            }
            var hand = UiKit.Icon(hint.Transform, "Hand", UiIcons.Hand, new Vector2(24f, -110f), 104f);
            hand.GameObject.AddComponent(new IdleMotion { Kind = IdleMotion.MotionKind.Swipe, Amount = 120f, HalfPeriod = 0.5f });
            UiKit.Title(hint.Transform, "Caption", new Vector2(0f, 210f), new Vector2(300f, 56f), "SWIPE UP", 44f, Color.White, 0.55f);
            // Hands over the common parent, so hand, arrows and caption are switched as one.
            group.SwipeHint = hint.GameObject;
        });

    /// <summary>
    /// Two thick strokes that meet at (0.5, 0.66); the union makes the joint one solid shape, so it
    /// does not look darker when drawn half transparent.
    /// </summary>
    private static Sprite Chevron => UiSprites.Icon("Chevron", 96, p =>
        p.Fill(Sdf.Union(Sdf.Capsule(0.2f, 0.38f, 0.5f, 0.66f, 0.09f), Sdf.Capsule(0.5f, 0.66f, 0.8f, 0.38f, 0.09f)), Color.White));
}
