using System.Collections;
using System.Numerics;
using Engine;
using Kestrel;

/// <summary>The rolling stage's sequences: the shelf room coming in, the swipe that rolls, and the shelving.</summary>
public sealed partial class RollCarpetGameState
{
    /// <summary>A swipe over this share of the carpet's on-screen height rolls it up completely.</summary>
    public const float SnapShare = 0.9f;

    /// <summary>Height in pixels used for a carpet that shows no height on screen (seen edge-on).</summary>
    private const float FallbackSwipeHeight = 300f;

    private const float ShelfMoveInTime = 0.2f;
    private const float ToRollSpotTime = 0.5f;
    private const float NextCarpetInTime = 0.25f;
    private const float NextCarpetOffset = 30f;
    private const float PivotAlignTime = 0.4f;
    private const float PivotPushTime = 0.5f;
    private const float PauseAfterShelving = 0.5f;
    private const float LandingSquashTime = 0.2f;

    /// <summary>How far the current carpet is rolled up by the swipe, 0 to 1 (for the HUD and tests).</summary>
    public float RollProgress { get; private set; }

    /// <summary>A carpet is waiting for the player's swipe.</summary>
    public bool WaitingForSwipe { get; private set; }

    private IEnumerator ShelveCarpets(LevelData levelData)
    {
        var carpets = levelData.InstantiatedCarpets;
        for (var k = 0; k < _stubCarpets.Length; k++)
            _stubCarpets[k]?.SetActive(k >= carpets.Count);

        if (carpets.Count > 0 && _carpetStartRollPositionPlaceholder is { } rollSpot)
        {
            var first = carpets[^1];
            if (_shelfRoomObject is not null && _shelfPositionPlaceholder is not null)
                _shelfRoomObject.Transform.TweenMoveX(_shelfPositionPlaceholder.Position.X, ShelfMoveInTime);
            first.Transform.TweenRotation(rollSpot.Rotation, ToRollSpotTime);
            yield return first.Transform.TweenMove(rollSpot.Position, ToRollSpotTime).WaitForCompletion();
            yield return RollAndShelve(first, 0);

            for (int i = carpets.Count - 2, slot = 1; i >= 0; i--, slot++)
            {
                var carpet = carpets[i];
                var t = carpet.Transform;
                t.SetPositionAndRotation(rollSpot.Position - new Vector3(NextCarpetOffset, 0f, 0f), rollSpot.Rotation);
                yield return t.TweenMoveX(rollSpot.Position.X, NextCarpetInTime).WaitForCompletion();
                yield return RollAndShelve(carpet, slot);
            }
        }
        else
        {
            Log.Error("RollCarpetGameState: no carpet or no rolling spot; the level ends without rolling.", this);
        }

        UpdateCurrentLevel();
        yield return WaitForSeconds.Of(PauseAfterShelving);
        _levelInfoUIGroup?.ShowNextActiveIcon();
        _stateFinished = true;
    }

    private IEnumerator RollAndShelve(Carpet carpet, int slot)
    {
        AudioController.PlaySound(_carpetRollPrepareSound, StreamGroup.FX, SoundVolume);
        carpet.SetRollSpeed(0f);
        // Started without yielding, so the swipe is already accepted while this animation plays.
        StartCoroutine(carpet.WaitRollInAnimation());
        carpet.ShowWinSparkles();
        yield return WaitSwipe(carpet);
        carpet.HideWinSparkles();
        yield return ShelveCarpet(carpet, slot);
    }

    private IEnumerator WaitSwipe(Carpet carpet)
    {
        // Measured once, before rolling starts, so the swipe's goal stays fixed.
        var height = OnScreenHeight(carpet);
        var swiped = 0f;
        RollProgress = 0f;
        WaitingForSwipe = true;
        while (true)
        {
            if (swiped >= height)
                break;
            var dy = InputController.Instance?.DragValue.Y ?? 0f;
            // Only positive y movement adds up; dragging back neither unrolls the carpet nor
            // lowers the bar.
            if (dy > 0f)
            {
                swiped += dy;
                var t = swiped / height;
                carpet.PlayRoll(t);
                Vibrate();
                // At a height of 400 px, 360 px gives 0.9: the total jumps to 400 and the loop
                // ends on the next frame.
                if (t >= SnapShare)
                    swiped = height;
                // A long swipe passes the carpet's height: the bar stops at full.
                RollProgress = Math.Min(t, 1f);
                _levelInfoUIGroup?.SetProgress(RollProgress);
            }
            yield return null;
        }
        WaitingForSwipe = false;
        RollProgress = 1f;
        _levelInfoUIGroup?.SetProgress(1f);
        // The loop can end at 0.9, so the roll is completed here.
        carpet.PlayRoll(1f);
    }

    /// <summary>The carpet's height on screen: from its bounds' lower corner to their upper corner, in pixels.</summary>
    private float OnScreenHeight(Carpet carpet)
    {
        var camera = _gameCamera ?? Camera.Main;
        var bounds = carpet.CarpetBounds;
        var height = camera is null ? 0f : camera.WorldToScreenPoint(bounds.Max).Y - camera.WorldToScreenPoint(bounds.Min).Y;
        // The caller divides by this height, so zero, negative, NaN and infinite values all go to
        // the fallback, as does a missing camera.
        if (height >= 1f && float.IsFinite(height))
            return height;
        Log.Warning($"RollCarpetGameState: the carpet shows {height:F1} px of height on screen; a swipe of {FallbackSwipeHeight} px rolls it.", this);
        return FallbackSwipeHeight;
    }

    private IEnumerator ShelveCarpet(Carpet carpet, int carpetIndex)
    {
        AudioController.PlaySound(_flashSound, StreamGroup.FX, SoundVolume);
        yield return carpet.ShowFlashEffect();

        if (_carpetShelveAnimationParent is null || _carpetShelfPositionTargets.Length == 0)
        {
            Log.Error("RollCarpetGameState: no shelf slots or no pivot; the carpet stays where it was rolled.", this);
            yield break;
        }
        var slot = _carpetShelfPositionTargets[Math.Min(carpetIndex, _carpetShelfPositionTargets.Length - 1)];
        var pivot = _carpetShelveAnimationParent.Transform;
        pivot.SetPositionAndRotation(carpet.CarpetBottomPosition, carpet.Transform.Rotation);
        carpet.Transform.SetParent(pivot, worldPositionStays: true);
        pivot.SetParent(slot, worldPositionStays: true);

        // The level header slides away so the whole shelf shows while the roll flies onto its board.
        if (_levelInfoUIGroup is { Visible: true } header)
            header.Hide();
        // It flies: across and up in an arc that overshoots a little, turning to lie along the board.
        pivot.TweenLocalMoveX(0f, PivotAlignTime).SetEase(Ease.InOutQuad);
        pivot.TweenLocalMoveY(0f, PivotAlignTime).SetEase(Ease.OutBack);
        yield return pivot.TweenLocalRotation(Quaternion.Identity, PivotAlignTime).SetEase(Ease.InOutQuad).WaitForCompletion();
        yield return pivot.TweenLocalMoveZ(0f, PivotPushTime).SetEase(Ease.OutQuad).WaitForCompletion();

        AudioController.PlaySound(_carpetShelvedSound, StreamGroup.FX, SoundVolume);
        carpet.Transform.SetParent(slot, worldPositionStays: true);
        // Landing on the board: a small squash of the roll, back to its own size.
        var size = carpet.Transform.LocalScale;
        carpet.Transform.LocalScale = size * new Vector3(1.04f, 0.9f, 1.04f);
        carpet.Transform.TweenScale(size, LandingSquashTime).SetEase(Ease.OutBack);
    }
}
