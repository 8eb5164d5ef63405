using Engine;

/// <summary>The five stars of the rating panel: picking one lights it and those before it and thanks the player.</summary>
public sealed class RateMeStars : Behaviour
{
    /// <summary>Each star's button and its lit image, first star first (set when the scene is built).</summary>
    public ButtonClass[] stars = Array.Empty<ButtonClass>();

    private GameObject[] _starNumbers = Array.Empty<GameObject>();
    private GameObject? _blockerSubmit;
    private GameObject? _thankYou;
    private GameObject? _enjoy;
    private GameObject? _rateUs;
    private int _starsCount;
    private bool _wired;

    /// <summary>The numbers under the stars, shown until a star is picked.</summary>
    public GameObject[] StarNumbers
    {
        get => _starNumbers;
        set => _starNumbers = value ?? Array.Empty<GameObject>();
    }

    public GameObject? BlockerSubmit
    {
        get => _blockerSubmit;
        set => _blockerSubmit = value;
    }

    public GameObject? ThankYou
    {
        get => _thankYou;
        set => _thankYou = value;
    }

    public GameObject? Enjoy
    {
        get => _enjoy;
        set => _enjoy = value;
    }

    public GameObject? RateUs
    {
        get => _rateUs;
        set => _rateUs = value;
    }

    /// <summary>How many stars the player picked.</summary>
    public int StarsCount => _starsCount;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_wired)
            return;
        _wired = true;
        for (var i = 0; i < stars.Length; i++)
        {
            var index = i;
            stars[i]?.starButton?.OnClick.AddListener(() => SetActiveStars(index));
        }
    }

    /// <summary>Shows the numbers again; the lit stars and the count stay as they were.</summary>
    public void Reset()
    {
        foreach (var number in _starNumbers)
            number?.SetActive(true);
    }

    public void SetActiveStars(int index)
    {
        _starsCount = index + 1;
        foreach (var number in _starNumbers)
            number?.SetActive(false);
        for (var i = 0; i < stars.Length; i++)
            stars[i]?.activeStar?.SetActive(i <= index);
        _blockerSubmit?.SetActive(false);
        _enjoy?.SetActive(false);
        _rateUs?.SetActive(false);
        _thankYou?.SetActive(true);
    }
}
