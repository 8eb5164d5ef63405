namespace Kestrel.Tests.Services;

/// <summary>A fresh engine world with its own empty data folder, for tests that use the store.</summary>
internal sealed class StorageTestWorld : TempDataWorld
{
    public StorageTestWorld(string? folder = null)
        : base("kestrel-tests", folder)
    {
        Begin();
    }

    public string SavePath => Path.Combine(Folder, GlobalConstants.LocalSaveFilePath);

    public string BackupPath => SavePath + SaveFile.BackupSuffix;

    public StorageModule Store => StorageModule.Instance!;

    /// <summary>Runs frames until the given real seconds have passed on the fixed clock.</summary>
    public void RunSeconds(double seconds) => Loop.RunFrames((int)Math.Ceiling(seconds * 60) + 1);
}
