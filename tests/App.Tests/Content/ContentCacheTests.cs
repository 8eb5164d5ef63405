/*
 * Tests the on-disk cache that keeps generated content between runs. Each call to Open stands for
 * a new run on the same folder, and Make counts how often content really had to be generated, so
 * the counter tells a cache hit from a miss. The tests spoil, swap or outdate an entry between two
 * opens, then check the returned content, the counter and the logged reason together. xUnit builds
 * a new instance for each test case, so folder and counter start fresh.
 */
using App.Content;
using Engine;

namespace App.Tests.Content;

// The cache's warnings reach every log sink: kept apart from the tests that expect none.
[Collection(EngineWorldCollection.Name)]
public sealed class ContentCacheTests : IDisposable
{
    private const string Version = "build A";
    private const string Key = "rug Round Teal Lattice 64x64";

    /// <summary>
    /// The casts wrap at 256, so neighbouring texels differ and a shifted or changed picture is
    /// noticed: texel 300 becomes (44, 37, 52, 255).
    /// </summary>
    private static readonly Color32[] _picture = Enumerable.Range(0, 64 * 64)
        .Select(i => new Color32((byte)i, (byte)(i >> 3), (byte)(i * 7), 255)).ToArray();

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidytufts-cache-" + Guid.NewGuid().ToString("N"));
    private int _made;

    /// <summary>
    /// A test may end without the folder ever having been made, and deleting a missing one would
    /// throw.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Hands out a copy, so nothing done to the returned array can alter the picture the results
    /// are compared with.
    /// </summary>
    private Color32[] Make()
    {
        _made++;
        return (Color32[])_picture.Clone();
    }

    private ContentCache Open(string version = Version) => ContentCache.Open(_folder, version)!;

    [Fact]
    public void A_second_run_reads_what_the_first_made()
    {
        var first = Open().GetOrMake(Key, Make, _picture.Length);
        var second = Open().GetOrMake(Key, Make, _picture.Length);

        Assert.Equal(1, _made);
        Assert.Equal(_picture, first);
        Assert.Equal(_picture, second);
        // Equal arrays that are not the same object show that the second came from the file and
        // not from memory.
        Assert.NotSame(first, second);
        // Keys that differ only in characters a file name cannot hold stay apart.
        Assert.NotEqual(Open().PathOf("Sounds/Win"), Open().PathOf("Sounds_Win"));
    }

    public static TheoryData<string, string> Damages() => new()
    {
        { "cut short", "is cut short" },
        { "cut in the texels", "is damaged" },
        { "a texel changed", "is damaged" },
        { "not an entry", "is not a cache entry" },
        { "empty", "is cut short" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_entry_is_made_again_and_replaced(string damage, string said)
    {
        var cache = Open();
        cache.GetOrMake(Key, Make, _picture.Length);
        var path = cache.PathOf(Key);
        var bytes = File.ReadAllBytes(path);
        // Ten bytes and none at all are both reported as cut short, while half a file gets further
        // and is reported as damaged, like a single changed byte.
        File.WriteAllBytes(path, damage switch
        {
            "cut short" => bytes[..10],
            "cut in the texels" => bytes[..(bytes.Length / 2)],
            "a texel changed" => Flip(bytes, bytes.Length / 2),
            "not an entry" => Flip(bytes, 0),
            _ => [],
        });
        using var log = new LogCapture();

        var read = Open().GetOrMake(Key, Make, _picture.Length);

        Assert.Equal(_picture, read);
        // One making filled the cache and the second replaced the spoilt entry. The count staying
        // at 2 after the next open proves the replacement was stored.
        Assert.Equal(2, _made);
        Assert.True(log.Contains(LogLevel.Warning, $"\"{Key}\" {said}"), string.Join("\n", log.Entries.Select(e => e.Message)));
        // The entry was written again whole: the next run reads it.
        Open().GetOrMake(Key, Make, _picture.Length);
        Assert.Equal(2, _made);
    }

    [Theory]
    [InlineData("copied", "belongs to another entry")]
    [InlineData("linked", "is a link, not a plain file")]
    public void An_entry_that_holds_another_keys_content_is_made_again(string how, string said)
    {
        var cache = Open();
        var other = _picture.Reverse().ToArray();
        // This maker leaves the counter alone, so from here on it counts only what Make produces.
        cache.GetOrMake("rug Square Navy Checks 64x64", () => other, other.Length);
        var path = cache.PathOf(Key);
        if (how == "copied")
            File.Copy(cache.PathOf("rug Square Navy Checks 64x64"), path);
        else
            File.CreateSymbolicLink(path, cache.PathOf("rug Square Navy Checks 64x64"));
        using var log = new LogCapture();

        Assert.Equal(_picture, Open().GetOrMake(Key, Make, _picture.Length));
        Assert.Equal(1, _made);
        Assert.True(log.Contains(LogLevel.Warning, $"\"{Key}\" {said}"));
        // The other entry is untouched, and this one is a file of its own now.
        Assert.Equal(other, Open().GetOrMake("rug Square Navy Checks 64x64", Make, other.Length));
        // Writing through the link would have overwritten the other key's file. A null link target
        // shows the link itself was replaced.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal(1, _made);
    }

    [Fact]
    public void An_entry_of_another_version_or_shape_is_never_used()
    {
        Open("build A").GetOrMake(Key, Make, _picture.Length);
        using var log = new LogCapture();

        Assert.Equal(_picture, Open("build B").GetOrMake(Key, Make, _picture.Length));
        Assert.Equal(2, _made);
        // An entry from another version is expected after an update, so it is logged as
        // information and must raise no warning, unlike damage.
        Assert.True(log.Contains(LogLevel.Info, "was made by another version"));
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains(Key, StringComparison.Ordinal));

        // An entry in an older file layout is stale in the same way.
        var path = Open("build B").PathOf(Key);
        // Changing byte 4 makes the entry stale, whereas changing byte 0 in the damage test makes
        // it no cache entry at all.
        File.WriteAllBytes(path, Flip(File.ReadAllBytes(path), 4));
        Assert.Equal(_picture, Open("build B").GetOrMake(Key, Make, _picture.Length));
        Assert.Equal(3, _made);
        Assert.Equal(2, log.Count(LogLevel.Info, "was made by another version"));
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains(Key, StringComparison.Ordinal));

        // The same bytes asked for as another number of texels, or as samples of the same size, are another shape.
        Assert.Equal(_picture[..16], Open("build B").GetOrMake(Key, () => { _made++; return _picture[..16]; }, 16));
        // Sixteen floats take the same 64 bytes as the sixteen texels just stored, so length alone
        // cannot tell them apart. This is the fifth making and the second shape warning.
        var samples = Open("build B").GetOrMake(Key, () => { _made++; return new float[16]; });
        Assert.Equal(new float[16], samples);
        Assert.Equal(5, _made);
        Assert.Equal(2, log.Count(LogLevel.Warning, "holds content of another shape"));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_leaves_content_made_each_time()
    {
        Directory.CreateDirectory(_folder);
        var blocker = Path.Combine(_folder, "a file");
        File.WriteAllText(blocker, "");
        using var log = new LogCapture();

        // No folder can be created beneath a regular file, so Open returns null and callers have
        // to cope without a cache.
        Assert.Null(ContentCache.Open(Path.Combine(blocker, "content"), Version));
        Assert.True(log.Contains(LogLevel.Warning, "cannot be used"));
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        // XOR with a non-zero value always changes the byte, whatever it held, and the clone
        // leaves the caller's array as it was.
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }
}
