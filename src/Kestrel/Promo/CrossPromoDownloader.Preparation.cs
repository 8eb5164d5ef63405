/*
 * Splits one downloaded text into promoted game ids and a JSON configuration, then brings the
 * stored configuration and video files into line with them. PrepareFiles fills _promotedGames and
 * passes the remaining text to SerializeAppsInfo, which fills _cloudConfig, loads LocalConfig,
 * removes games no longer promoted and starts the missing downloads. The steps depend on that
 * order, as each reads the collections left by the ones before. An index in _promotedGames is a
 * game's position, and _videosDownloaded, _refusedPositions, DownloadOrder and VideoDownloaded all
 * count by it.
 */
using Engine;

namespace Kestrel;

// Turning the downloaded file into the promoted list, the cloud and local configurations, and the downloads due.
public sealed partial class CrossPromoDownloader
{
    /// <summary>
    /// The pattern has to be read from the front of _download before that front is cut off. Each
    /// step catches its own failure, so the later ones still run.
    /// </summary>
    private void PrepareFiles()
    {
        // A pattern that differs from the default is used instead of the file's, yet the file's
        // prefix is still cut off below.
        if (_pattern == DefaultPattern)
        {
            try
            {
                // Without a separator IndexOf gives -1, the range throws, and the pattern stays at
                // its default.
                _pattern = _download[.._download.IndexOf(PatternSeparator, StringComparison.Ordinal)];
            }
            catch (Exception)
            {
                Log.Error("GetPatternFromServer Error", this);
            }
        }
        try
        {
            // Order matters because it sets the positions: starting from an empty list, "x; y;;x"
            // puts x at 0 and y at 1.
            foreach (var piece in _pattern.Split(';'))
            {
                var id = piece.Trim();
                if (id.Length == 0)
                    continue;
                if (!PromoGameId.IsSafe(id, out var reason))
                {
                    Log.Error($"CrossPromoDownloader: refusing the game id \"{id}\" of the pattern: {reason}; the entry is skipped.", this);
                    continue;
                }
                // Two positions of one game would download one file twice at once.
                if (_promotedGames.Contains(id))
                {
                    Log.Warning($"CrossPromoDownloader: the game id \"{id}\" is repeated in the pattern; the repeat is skipped.", this);
                    continue;
                }
                _promotedGames.Add(id);
            }
        }
        catch (Exception)
        {
            Log.Error("ParseInterPattern Error", this);
        }
        try
        {
            var at = _download.IndexOf(PatternSeparator, StringComparison.Ordinal);
            if (at >= 0)
                _download = _download[(at + 1)..];
        }
        catch (Exception)
        {
            Log.Error("FixJson Error", this);
        }
        SerializeAppsInfo();
    }

    /// <summary>
    /// An unreadable configuration throws before LocalConfig is replaced or a video deleted, so
    /// what is stored stays as it was.
    /// </summary>
    private void SerializeAppsInfo()
    {
        try
        {
            var items = JsonHelper.FromJson<WebAppAdInfo>(_download) ?? throw new FormatException("the configuration is not {\"Items\":[...]}");
            foreach (var item in items)
            {
                if (item is null)
                    continue;
                if (!PromoGameId.IsSafe(item.Id, out var reason))
                {
                    Log.Error($"CrossPromoDownloader: refusing the game id \"{item.Id}\" of the configuration: {reason}; the entry is skipped.", this);
                    continue;
                }
                if (!_cloudConfig.TryAdd(item.Id, item))
                    Log.Warning($"CrossPromoDownloader: the game id \"{item.Id}\" is repeated in the configuration; the first entry is kept.", this);
            }
            // Has to precede the steps below: LocalConfigCorrection looks promoted ids up in
            // _cloudConfig unchecked and hands out list indexes as positions.
            DropUnconfiguredGames();
            LocalConfig = ReadLocalConfig();
            RemoveObsoleteItems();
            LocalConfigCorrection();
        }
        catch (Exception e)
        {
            Log.Error($"SerializeAppsInfo Error: {e.Message}", this);
        }
    }

    /// <summary>Promoted games the configuration does not describe leave the list; the others move up a position.</summary>
    private void DropUnconfiguredGames()
    {
        // ToList completes the query first, since removing from a list while enumerating it
        // throws.
        foreach (var id in _promotedGames.Where(id => !_cloudConfig.ContainsKey(id)).ToList())
        {
            Log.Warning($"CrossPromoDownloader: the promoted game \"{id}\" is not in the configuration; it is skipped.", this);
            _promotedGames.Remove(id);
        }
    }

    /// <summary>The stored local configuration, without entries whose ids could not name a file.</summary>
    private Dictionary<string, WebAppAdInfo> ReadLocalConfig()
    {
        var stored = StorageModule.GetValue<Dictionary<string, WebAppAdInfo>?>(LocalConfigKey, null);
        var local = new Dictionary<string, WebAppAdInfo>(StringComparer.Ordinal);
        if (stored is null)
            return local;
        foreach (var (id, info) in stored)
        {
            // Kept in a variable so the log can tell an unsafe id from an empty entry; the unsafe
            // id is named when both apply.
            var safe = PromoGameId.IsSafe(id, out var reason);
            if (info is null || !safe)
            {
                Log.Error($"CrossPromoDownloader: dropping the stored entry \"{id}\": {(safe ? "it is empty" : reason)}.", this);
                continue;
            }
            local[id] = info;
        }
        return local;
    }

    /// <summary>
    /// An entry stays if its game is anywhere in the promoted list, even past the positions that
    /// _maxRequiredVideos allows to download.
    /// </summary>
    private void RemoveObsoleteItems()
    {
        var local = LocalConfig!;
        if (local.Count == 0)
            return;
        var removed = false;
        foreach (var id in local.Keys.ToList())
        {
            if (_promotedGames.Contains(id))
                continue;
            DeleteVideo(id);
            local.Remove(id);
            removed = true;
        }
        // Stored at once, so a dropped game stays dropped even when no download follows.
        if (removed)
            StoreLocalConfig();
    }

    /// <summary>
    /// Decides per position whether a download is due. With version 1 stored and 2 in the cloud,
    /// the entry is replaced and the video fetched again. With equal versions the stored entry
    /// stays, and only a missing file is fetched. A game not yet stored is added and fetched.
    /// </summary>
    private void LocalConfigCorrection()
    {
        try
        {
            var local = LocalConfig!;
            _videosDownloaded ??= new bool[Math.Max(_cloudConfig.Count, _promotedGames.Count)];
            var scheduled = new List<PromoVideo>();
            for (var i = 0; i < _promotedGames.Count && i < _maxRequiredVideos; i++)
            {
                if (_videosDownloaded[i] || _refusedPositions.Contains(i) || _currentlyDownloadingVideos.Exists(v => v.DownloadOrder == i))
                    continue;
                var id = _promotedGames[i];
                var cloud = _cloudConfig[id];
                if (local.TryGetValue(id, out var known))
                {
                    if (known.Version < cloud.Version)
                    {
                        local[id] = cloud;
                        // The old video goes first: should this run end before the new one arrives, the next run
                        // finds no file and fetches it again instead of keeping the old one under the new version.
                        DeleteVideo(id);
                    }
                    else if (File.Exists(PromoGameId.VideoPath(Application.PersistentDataPath, id)))
                    {
                        _videosDownloaded[i] = true;
                        Log.Info("no need to download cross promo video " + i, this);
                        // A CrossPromo waiting for this position starts its video inside this call
                        // and reads LocalConfig there, so the entry must already be in place.
                        VideoDownloaded?.Invoke(i);
                        continue;
                    }
                }
                else
                {
                    local[cloud.Id] = cloud;
                }
                scheduled.Add(new PromoVideo { Id = cloud.Id, VideoURL = cloud.VideoURL, DownloadOrder = i });
            }
            // Nothing to store here: each change to local above also schedules a download.
            if (scheduled.Count == 0)
                return;
            foreach (var video in scheduled)
            {
                // Listed before its coroutine starts, so that a later pass finds the position in
                // progress and does not fetch it twice.
                _currentlyDownloadingVideos.Add(video);
                StartCoroutine(DownloadVideo(video));
            }
            StoreLocalConfig();
        }
        catch (Exception e)
        {
            Log.Error("LocalConfigCorrection Exception: " + e.Message, this);
        }
    }

    private void StoreLocalConfig() => StorageModule.SetValue(LocalConfigKey, LocalConfig);

    /// <summary>
    /// A file that cannot be deleted is only logged, so callers carry on and still update the
    /// entry.
    /// </summary>
    private void DeleteVideo(string id)
    {
        var path = PromoGameId.VideoPath(Application.PersistentDataPath, id);
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"CrossPromoDownloader: cannot delete the video \"{path}\": {e.Message}", this);
        }
    }
}
