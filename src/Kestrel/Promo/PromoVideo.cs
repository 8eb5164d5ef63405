namespace Kestrel;

/// <summary>A video download in progress: which game, from where, for which position of the promoted list.</summary>
internal sealed class PromoVideo
{
    public int DownloadOrder;

    public string Id = "";

    public string VideoURL = "";
}
