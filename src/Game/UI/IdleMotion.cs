using System.Numerics;
using Engine;

/// <summary>
/// A gentle looping motion that invites a touch: a soft pulse of the scale, a bob up and down, or a finger tap
/// (down and back with a little press). It runs while its object is active and rests when it is not.
/// </summary>
public sealed class IdleMotion : Behaviour
{
    public enum MotionKind
    {
        Pulse = 0,
        Bob = 1,
        Tap = 2,
        Swipe = 3,
    }

    private Tween? _tween;
    private Vector3 _restScale;
    private Vector2 _restPosition;
    private bool _rested;

    public MotionKind Kind { get; set; } = MotionKind.Pulse;

    /// <summary>Pulse: added scale at the top. Bob, tap, swipe: distance in UI units.</summary>
    public float Amount { get; set; } = 0.06f;

    /// <summary>Seconds of one half of the motion.</summary>
    public float HalfPeriod { get; set; } = 0.6f;

    protected override void OnEnable()
    {
        var rect = GameObject.GetOrAddRectTransform();
        if (!_rested)
        {
            _restScale = Transform.LocalScale;
            _restPosition = rect.AnchoredPosition;
            _rested = true;
        }
        Transform.LocalScale = _restScale;
        rect.AnchoredPosition = _restPosition;
        _tween = Kind switch
        {
            MotionKind.Bob => rect.DOAnchorPosY(_restPosition.Y + Amount, HalfPeriod).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo),
            MotionKind.Tap => BuildTap(rect),
            MotionKind.Swipe => BuildSwipe(rect),
            _ => Transform.DOScale(_restScale * (1f + Amount), HalfPeriod).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo),
        };
    }

    protected override void OnDisable()
    {
        _tween?.Kill();
        _tween = null;
        if (_rested && !IsDestroyed)
        {
            Transform.LocalScale = _restScale;
            GameObject.GetOrAddRectTransform().AnchoredPosition = _restPosition;
        }
    }

    private Sequence BuildTap(RectTransform rect)
    {
        var sequence = Tweens.Sequence();
        sequence.Append(rect.DOAnchorPosY(_restPosition.Y - Amount, HalfPeriod * 0.5f).SetEase(Ease.InQuad));
        sequence.Append(Transform.DOScale(_restScale * 0.9f, 0.08f));
        sequence.Append(Transform.DOScale(_restScale, 0.12f));
        sequence.Append(rect.DOAnchorPosY(_restPosition.Y, HalfPeriod * 0.5f).SetEase(Ease.OutQuad));
        sequence.AppendInterval(HalfPeriod * 0.6f);
        sequence.SetLoops(-1, LoopType.Restart);
        sequence.SetTarget(Transform);
        return sequence;
    }

    private Sequence BuildSwipe(RectTransform rect)
    {
        var sequence = Tweens.Sequence();
        sequence.Append(rect.DOAnchorPosY(_restPosition.Y + Amount, HalfPeriod * 2f).SetEase(Ease.InOutSine));
        sequence.AppendInterval(0.25f);
        sequence.Append(rect.DOAnchorPosY(_restPosition.Y, 0.01f));
        sequence.AppendInterval(0.35f);
        sequence.SetLoops(-1, LoopType.Restart);
        sequence.SetTarget(Transform);
        return sequence;
    }
}
