namespace SilentMission.Platform.Storage;

public static class Folders
{
    /// <summary>Creates the folder that a file at <paramref name="filePath"/> goes in, when the path names one.</summary>
    public static void EnsureFor(string filePath)
    {
        var folder = Path.GetDirectoryName(filePath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
    }
}
