using System.Numerics;
using Engine;
using Kestrel;

/// <summary>The objects standing on the carpet: placing them, and a lose part landing on the carpet.</summary>
public sealed partial class GameplayGameState
{
    public const string PillowPrefabPath = "Carpet3dObjects/Pillow";
    public const string BallPrefabPath = "Carpet3dObjects/Ball";
    public const string PlayCubePrefabPath = "Carpet3dObjects/PlayCube";
    public const string SkateboardPrefabPath = "Carpet3dObjects/Skateboard";
    public const string StoolPrefabPath = "Carpet3dObjects/Stool";
    public const string StoolWithBottlePrefabPath = "Carpet3dObjects/StoolWithBottle";
    public const string StoolWithCardboardPrefabPath = "Carpet3dObjects/StoolWithCardboard";
    public const string SkateboardWithBottlePrefabPath = "Carpet3dObjects/SkateboardWithBottle";
    public const string SkateboardWithCardboardPrefabPath = "Carpet3dObjects/SkateboardWithCardboard";
    public const string CardboardPrefabPath = "Carpet3dObjects/Cardboard";
    public const string BottlePrefabPath = "Carpet3dObjects/Bottle";

    /// <summary>The object kinds in placement order with their counts in a carpet's configuration.</summary>
    public static IEnumerable<(string Path, int Count)> ObjectsOf(CarpetConfigInfo c)
    {
        yield return (PillowPrefabPath, c.PillowElementsCount);
        yield return (BallPrefabPath, c.BallElementsCount);
        yield return (PlayCubePrefabPath, c.PlayCubeElementsCount);
        yield return (SkateboardPrefabPath, c.SkateboardElementsCount);
        yield return (StoolPrefabPath, c.StoolElementsCount);
        yield return (StoolWithBottlePrefabPath, c.StoolWithWineElementsCount);
        yield return (StoolWithCardboardPrefabPath, c.StoolWithCardboardElementsCount);
        yield return (SkateboardWithBottlePrefabPath, c.SkateboardWithWineElementsCount);
        yield return (SkateboardWithCardboardPrefabPath, c.SkateboardWithCardboardElementsCount);
        yield return (CardboardPrefabPath, c.CardboardElementsCount);
        yield return (BottlePrefabPath, c.WineElementsCount);
    }

    /// <summary>Creates every object of a carpet on consecutive placeholders from a random one, then shifts them aside to slide in.</summary>
    public void Place3DObjects(CarpetConfigInfo carpetData, Carpet carpet)
    {
        var placeholderIndex = SharedRandom.Range(0, 10);
        _objectsOnCarpet = new List<GameObject>();
        foreach (var (path, count) in ObjectsOf(carpetData))
        {
            if (count <= 0)
                continue;
            var template = Resources.Load<Prefab>(path);
            if (template is null)
                continue;
            Place3dObjects(count, carpet, template, ref placeholderIndex);
        }
        if (_carpet3dObjectsParent is not null)
            _carpet3dObjectsParent.Position += new Vector3(Carpet3dObjectsOfffset, 0f, 0f);
    }

    /// <summary>Creates <paramref name="objectsNum"/> copies of a template standing on the carpet at the next placeholders.</summary>
    public void Place3dObjects(int objectsNum, Carpet carpet, Prefab objectPrefab, ref int placeholderIndex)
    {
        var top = carpet.Collider?.Bounds.Max.Y ?? carpet.Transform.Position.Y;
        for (var i = 0; i < objectsNum; i++)
        {
            var placeholder = carpet.Get3dObjectPlaceholder(placeholderIndex).Position;
            var obj = objectPrefab.Instantiate();
            var lose = obj.GetComponentInChildren<LoseObject>();
            if (lose is not null)
                lose.LoseTriggered += LoseConditionTriggered;
            obj.Transform.Position = new Vector3(placeholder.X, top, placeholder.Z);
            obj.Transform.SetParent(_carpet3dObjectsParent, worldPositionStays: true);
            _objectsOnCarpet.Add(obj);
            placeholderIndex++;
        }
    }

    /// <summary>A lose part landed on the carpet: the level is lost, the part stays with the carpet, liquid spills.</summary>
    public void LoseConditionTriggered(LoseObject loseObject)
    {
        WasLose = true;
        if (_currentCarpet is not null)
            loseObject.Transform.SetParent(_currentCarpet.Transform, worldPositionStays: true);
        if (_loseLiqudSounds.Length > 0)
            AudioController.PlaySound(_loseLiqudSounds[SharedRandom.Range(0, _loseLiqudSounds.Length)], StreamGroup.FX, SoundLevels.Effect, false);
    }
}
