using SilentMission.Platform.Engine;
using SilentMission.Platform.Log;
using SilentMission.Platform.Services;
using SilentMission.Platform.Storage;

namespace SilentMission.Game.Services;

/// <summary>
/// The one persistent cross-promotion object: prepares the folder "CP Plugin" in the data folder,
/// downloads the promotion archive named after the game's package identifier from the content
/// server and unpacks it there. The network and disk work runs off the main thread; its result comes
/// back through the main-thread dispatcher, and the download routine only looks at a flag each frame.
/// A failed download is retried after <see cref="timeToRecheckInSecondsIfDownloadFails"/> seconds,
/// without limit. When created it first undoes what a run stopped in the middle of an unpack left
/// (<see cref="PromoDownload.CleanUp"/>); downloads wait for that.
/// </summary>
public class CPPluginInitializer : Behaviour
{
    public const string FolderName = "CP Plugin";

    private bool _folderFaultLogged;
    private bool _busy;
    private Task _cleanUp = Task.CompletedTask;

    public static CPPluginInitializer? instance
    {
        get => Singleton<CPPluginInitializer>.Instance;
        set => Singleton<CPPluginInitializer>.Instance = value;
    }

    public UpdateManager? updateManager;
    public string bundleID = string.Empty;
    public string downloadDirectoryPath = string.Empty;
    public string fileToDownLoadPath = string.Empty;
    public string downloadedFilePath = string.Empty;
    public bool loadInSequence;
    public float timeToRecheckInSecondsIfDownloadFails = 60f;
    public bool downloadedSuccessfully;

    /// <summary>A content server is configured: without one nothing is downloaded and the button never shows.</summary>
    public bool IsConfigured => fileToDownLoadPath.Length > 0;

    /// <summary>A download is on its way (off the main thread).</summary>
    public bool IsDownloading => _busy;

    protected override void OnCreated()
    {
        bundleID = Application.identifier;
        if (string.IsNullOrEmpty(bundleID))
        {
            Debug.Log("Please provice bundle id");
            return;
        }

        updateManager = GetBehaviour<UpdateManager>();
        if (!Singleton<CPPluginInitializer>.Claim(this))
        {
            return;
        }

        CleanUpInterruptedUnpack();
        InitiaLizeDirectories();
        GameObject.DontDestroyOnLoad();
    }

    protected override void OnEnabled()
    {
        InitiaLizeDirectories();
        if (string.IsNullOrEmpty(bundleID) || instance != this)
        {
            return;
        }

        if (!IsConfigured)
        {
            Debug.Log($"CP Plugin: no content server is configured ({GameSettings.PromoServerKey} in {GameSettings.FileName} or --promo-url); cross-promotion is off");
            return;
        }

        if (File.Exists(downloadedFilePath))
        {
            updateManager?.CheckForDayUpdate();
        }
        else
        {
            StartDownload(0f);
        }
    }

    public void InitiaLizeDirectories()
    {
        var data = SetPaths();
        var server = Runtime.Services.Find<GameSettings>()?.PromoServerUrl;
        fileToDownLoadPath = string.IsNullOrEmpty(server) || data.Length == 0 ? string.Empty : server + bundleID + ".zip";
        if (data.Length == 0)
        {
            return;
        }

        try
        {
            if (SafeFiles.KindOf(downloadDirectoryPath.TrimEnd('/')) == EntryKind.Link)
            {
                throw new IOException("it is a link");
            }

            SafeFiles.CreatePrivateFolder(downloadDirectoryPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Downloads then fail and are retried; say why once.
            if (!_folderFaultLogged)
            {
                _folderFaultLogged = true;
                Debug.LogError($"CP Plugin: the folder {downloadDirectoryPath} cannot be made ({LogText.Printable(ex.Message)})");
            }
        }
    }

    private string SetPaths()
    {
        var data = Application.persistentDataPath;
        downloadDirectoryPath = data + "/" + FolderName + "/";
        downloadedFilePath = downloadDirectoryPath + bundleID + ".zip";
        return data;
    }

    // Before the folder is made: an unpack stopped between its renames leaves no folder, and the
    // old one is put back under its name. The leftovers (a staging folder can be large) are
    // removed off the main thread; downloads wait for that.
    private void CleanUpInterruptedUnpack()
    {
        if (SetPaths().Length == 0)
        {
            return;
        }

        var cleanUp = PromoDownload.CleanUp(Runtime, downloadDirectoryPath.TrimEnd('/'), downloadedFilePath);
        _cleanUp = cleanUp;
        MainThreadDispatcher.Of(Runtime).PostWhenDone(cleanUp, () =>
        {
            if (cleanUp.IsCompletedSuccessfully && cleanUp.Result is { } line)
            {
                Debug.Log(line);
            }
        });
    }

    /// <summary>Starts <see cref="DownloadAndSaveZip"/> unless a download is already on its way.</summary>
    public void StartDownload(float loadTime)
    {
        if (_busy)
        {
            Debug.Log("CP Plugin: a download is already on its way");
            return;
        }

        _busy = true;
        StartRoutine(DownloadAndSaveZip(loadTime));
    }

    public IEnumerator<Wait> DownloadAndSaveZip(float loadTime)
    {
        _busy = true;
        if (loadTime > 0f)
        {
            yield return Wait.Seconds(loadTime);
        }

        if (!IsConfigured)
        {
            _busy = false;
            yield break;
        }

        if (!_cleanUp.IsCompleted)
        {
            yield return Wait.For(StartRoutine(Background.Await(Runtime, _cleanUp)));
        }

        var job = PromoDownload.Run(Runtime, fileToDownLoadPath, downloadedFilePath, downloadDirectoryPath);
        yield return Wait.For(StartRoutine(Background.Await(Runtime, job)));

        _busy = false;
        var result = job.Result;
        if (!result.Ok)
        {
            Debug.LogError(result.Error);
            StartDownload(timeToRecheckInSecondsIfDownloadFails);
            yield break;
        }

        downloadedSuccessfully = true;
        Debug.Log($"CP Plugin: downloaded {result.Bytes} bytes and unpacked {result.Files} files");
    }

    /// <summary>The answer to <see cref="UpdateManager.redownload"/>: removes the folder with the old pictures and downloads again.</summary>
    public void DeleteAndRedownload()
    {
        if (File.Exists(downloadedFilePath))
        {
            try
            {
                if (SafeFiles.KindOf(downloadDirectoryPath.TrimEnd('/')) != EntryKind.Link)
                {
                    Directory.Delete(downloadDirectoryPath, recursive: true);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"CP Plugin: the old pictures could not be removed ({LogText.Printable(ex.Message)})");
            }

            InitiaLizeDirectories();
        }

        StartDownload(0f);
    }
}
