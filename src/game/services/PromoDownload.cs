using SilentMission.Platform.Engine;
using SilentMission.Platform.Log;
using SilentMission.Platform.Services;
using SilentMission.Platform.Storage;

namespace SilentMission.Game.Services;

/// <summary>What one promotion download came to: the files unpacked, or the text for the log.</summary>
public sealed record PromoDownloadResult(bool Ok, int Files, long Bytes, string Error);

/// <summary>
/// The off-thread part of a promotion download: GET the archive into a part file beside its place,
/// unpack it into the folder, and only then move it to its place, where its presence marks the
/// download as done. A refused or unreadable archive is removed, so it never marks anything.
/// </summary>
internal static class PromoDownload
{
    public const string PartSuffix = ".part";

    /// <summary>Starts the work; the services are taken from <paramref name="runtime"/> on the calling (main) thread.</summary>
    public static Task<PromoDownloadResult> Run(GameRuntime runtime, string url, string archivePath, string folder)
    {
        if (runtime.Services.Find<IWebRequests>() is null)
        {
            LocalServices.Install(runtime);
        }

        var web = runtime.Services.Get<IWebRequests>();
        var zip = runtime.Services.Get<IZipUtility>();
        return Task.Run(() => RunAsync(web, zip, url, archivePath, folder));
    }

    /// <summary>
    /// Undoes what a run stopped in the middle of a download or an unpack left: at once, an old
    /// folder renamed aside is put back where the folder is missing (see <see cref="IZipUtility.RecoverAsync"/>);
    /// then, off the main thread, staging folders beside the folder and the part file in it are
    /// removed. The task gives one line for the log, or null when nothing was left.
    /// </summary>
    public static Task<string?> CleanUp(GameRuntime runtime, string folder, string archivePath)
    {
        // Run at every start of the menu: it installs no services of its own.
        var leftovers = (runtime.Services.Find<IZipUtility>() ?? new SafeZipUtility()).RecoverAsync(folder);
        return leftovers.ContinueWith(done =>
        {
            var part = archivePath + PartSuffix;
            var partLeft = SafeFiles.KindOf(part) == EntryKind.File;
            if (partLeft)
            {
                Remove(part);
            }

            return Describe(done.Result, partLeft ? Path.GetFileName(part) : null);
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private static string? Describe(UnpackLeftovers left, string? part)
    {
        var said = new List<string>();
        if (left.PutBack)
        {
            said.Add("the pictures from before it were put back");
        }

        if (left.FoldersRemoved > 0)
        {
            said.Add(left.FoldersRemoved == 1 ? "a staging folder was removed" : $"{left.FoldersRemoved} staging folders were removed");
        }

        if (left.FoldersKept > 0)
        {
            said.Add($"{left.FoldersKept} could not be removed");
        }

        if (part is not null)
        {
            said.Add($"the part file {LogText.Printable(part)} was removed");
        }

        return said.Count == 0 ? null : "CP Plugin: an unpack that was cut short was cleaned up: " + string.Join(", ", said);
    }

    private static async Task<PromoDownloadResult> RunAsync(IWebRequests web, IZipUtility zip, string url, string archivePath, string folder)
    {
        // Nothing is written through a link planted where the folder should be.
        if (SafeFiles.KindOf(Path.TrimEndingDirectorySeparator(folder)) != EntryKind.Directory)
        {
            return Failed($"CP Plugin: the download was not started: {LogText.Printable(folder)} is not a plain folder");
        }

        var part = archivePath + PartSuffix;
        var got = await web.DownloadFileAsync(url, part).ConfigureAwait(false);
        if (!got.IsSuccess)
        {
            return Failed($"CP Plugin: the download of {LinkRules.ForLog(url)} failed: {got.Error}");
        }

        var unpacked = zip.ExtractToDirectory(part, folder);
        if (!unpacked.Ok)
        {
            Remove(part);
            return Failed($"CP Plugin: the archive from {LinkRules.ForLog(url)} was refused: {unpacked.Error}");
        }

        try
        {
            File.Move(part, archivePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Remove(part);
            return Failed($"CP Plugin: the archive could not be kept ({ex.Message})");
        }

        return new PromoDownloadResult(true, unpacked.Files, got.Bytes, string.Empty);
    }

    private static PromoDownloadResult Failed(string error) => new(false, 0, 0, error);

    private static void Remove(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Its name is not the archive's: it marks nothing.
        }
    }
}
