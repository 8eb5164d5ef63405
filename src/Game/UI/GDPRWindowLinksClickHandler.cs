using Engine;

/// <summary>Opens the links embedded in the consent dialog's text when they are tapped.</summary>
public sealed class GDPRWindowLinksClickHandler : Behaviour, IPointerClickHandler
{
    public const string OurAppsLinkId = "our_apps";
    public const string WeLinkId = "we";
    public const string PartnersLinkId = "partners";

    private Text? _textWithLinks;

    /// <summary>The label whose text carries the link tags.</summary>
    public Text? TextWithLinks
    {
        get => _textWithLinks;
        set => _textWithLinks = value;
    }

    public string OurAppsAndroidLink { get; set; } = string.Empty;

    /// <summary>Not used on this platform.</summary>
    public string OurAppsIOSLink { get; set; } = string.Empty;

    public string WeLink { get; set; } = string.Empty;

    public string PartnersLink { get; set; } = string.Empty;

    /// <summary>Takes the link targets from the settings file.</summary>
    public void UseLinks(ExternalLinks links)
    {
        OurAppsAndroidLink = links.OurAppsAndroidLink;
        OurAppsIOSLink = links.OurAppsIOSLink;
        WeLink = links.WeLink;
        PartnersLink = links.PartnersLink;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        var text = _textWithLinks != null ? _textWithLinks : GetComponent<Text>();
        if (text == null)
            return;
        switch (text.FindLinkAt(eventData.Position))
        {
            case OurAppsLinkId:
                ExternalLinks.Open(OurAppsAndroidLink, "our other apps");
                break;
            case WeLinkId:
                ExternalLinks.Open(WeLink, "the privacy policy");
                break;
            case PartnersLinkId:
                ExternalLinks.Open(PartnersLink, "the partners' list");
                break;
        }
    }
}
