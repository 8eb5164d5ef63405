using Engine;

/// <summary>One rating star: its button and the object shown while that star is selected (set when the scene is built).</summary>
public class ButtonClass
{
    public Button? starButton;

    public GameObject? activeStar;
}
