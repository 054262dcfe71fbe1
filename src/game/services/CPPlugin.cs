using SilentMission.Platform.Engine;
using SilentMission.Platform.Log;
using SilentMission.Platform.Services;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Services;

/// <summary>
/// The promotion button: each time it is enabled it picks one of the downloaded pictures (in turn or at
/// random), shows it on the button half a second later, and a click opens the store page of the app
/// the picture's file name names. The button stays hidden until a picture has loaded.
/// </summary>
public class CPPlugin : Behaviour
{
    /// <summary>Index of the picture shown last.</summary>
    public const string ImageSequenceKey = "adImageLoadSequence";

    public UpdateManager? updateManager;
    public GameObject? adButton;

    /// <summary>Scene-configured: the picture on the button.</summary>
    public Image? adImage;

    public List<string> fileNames = new();
    public int random;
    public bool filesLoadedAndReady;

    private IImageDecoder _decoder = new StbImageDecoder();

    protected override void OnCreated()
    {
        if (Runtime.Services.Find<IImageDecoder>() is { } decoder)
        {
            _decoder = decoder;
        }

        updateManager = GetBehaviour<UpdateManager>();
        adButton = adImage?.GameObject.Parent;
        adButton?.SetActive(false);
    }

    protected override void OnEnabled()
    {
        var initializer = CPPluginInitializer.instance;
        if (initializer is not null && !initializer.IsConfigured)
        {
            // Switched off (no content server): the initializer has said so once; the button stays hidden.
            return;
        }

        if (initializer is not null && (initializer.downloadedSuccessfully || File.Exists(initializer.downloadedFilePath)))
        {
            InitializeImages();
        }
        else
        {
            Debug.LogError("CP Plugin Not Initialized");
        }
    }

    protected override void OnDisabled() => HideAdButton();

    public void InitializeImages()
    {
        GetFileNames();
        var count = fileNames.Count;
        if (CPPluginInitializer.instance?.loadInSequence == true)
        {
            // A stored index below 0 (edited by hand) starts the sequence again.
            random = Math.Max(Runtime.Prefs.GetInt(ImageSequenceKey), -1) + 1;
            if (random >= count)
            {
                random = 0;
            }
        }
        else
        {
            random = Runtime.Random.Range(0, count);
        }

        Runtime.Prefs.SetInt(ImageSequenceKey, random);
        LoadImage();
    }

    /// <summary>Adds the pictures of the folder (".png" and ".jpg", as written) to <see cref="fileNames"/>, in the order the file system lists them.</summary>
    public void GetFileNames()
    {
        var folder = CPPluginInitializer.instance?.downloadDirectoryPath;
        if (string.IsNullOrEmpty(folder))
        {
            return;
        }

        string[] files;
        try
        {
            files = Directory.GetFiles(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"CP Plugin: the pictures could not be listed ({LogText.Printable(ex.Message)})");
            return;
        }

        foreach (var file in files)
        {
            var name = Path.GetFileName(file);
            var extension = Path.GetExtension(name);
            if (extension is ".png" or ".jpg")
            {
                fileNames.Add(name);
            }
        }
    }

    /// <summary>
    /// Reads and decodes the chosen picture off the main thread (a large picture takes tens of
    /// milliseconds), then puts it on the button and shows the button half a second later. A picture
    /// that is missing or does not decode leaves the button as it was, with one log line.
    /// </summary>
    public void LoadImage()
    {
        if (fileNames.Count == 0 || CPPluginInitializer.instance is not { } initializer)
        {
            return;
        }

        var path = Path.Combine(initializer.downloadDirectoryPath, fileNames[random]);
        var load = Task.Run(() => (Texture: LoadTexture(path, out var error), Error: error));
        StartRoutine(PutPicture(load));
    }

    private IEnumerator<Wait> PutPicture(Task<(Sprite? Texture, string Error)> load)
    {
        yield return Wait.For(StartRoutine(Background.Await(Runtime, load)));
        var (texture, error) = load.Result;
        if (texture is null)
        {
            Debug.LogError(error);
            yield break;
        }

        if (adImage is not null)
        {
            adImage.Sprite = texture;
        }

        filesLoadedAndReady = true;
        StartRoutine(ShowButton());
    }

    /// <summary>
    /// The picture of <paramref name="FilePath"/>, or null with the reason in <paramref name="error"/>
    /// when it is missing or does not decode. Touches nothing of the game, so it may run off the main thread.
    /// </summary>
    public Sprite? LoadTexture(string FilePath, out string error)
    {
        var name = LogText.Printable(Path.GetFileName(FilePath));
        try
        {
            if (!File.Exists(FilePath))
            {
                error = $"CP Plugin: the picture {name} is missing";
                return null;
            }

            var image = _decoder.Decode(File.ReadAllBytes(FilePath), out var reason);
            if (image is null)
            {
                error = $"CP Plugin: the picture {name} was not shown: {reason}";
                return null;
            }

            error = string.Empty;
            return Sprite.FromPixels(Path.GetFileName(FilePath), image.Width, image.Height, image.Rgba);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"CP Plugin: the picture {name} could not be read ({LogText.Printable(ex.Message)})";
            return null;
        }
    }

    /// <summary>The button's click: opens the store page of the app the shown picture names.</summary>
    public void OpenURL()
    {
        var name = random >= 0 && random < fileNames.Count ? fileNames[random] : string.Empty;
        var identifier = name.Contains(".png", StringComparison.Ordinal) ? name.Replace(".png", string.Empty, StringComparison.Ordinal)
            : name.Contains(".jpg", StringComparison.Ordinal) ? name.Replace(".jpg", string.Empty, StringComparison.Ordinal)
            : string.Empty;
        var store = Runtime.Services.Find<GameSettings>()?.StorePageUrl;
        if (string.IsNullOrEmpty(store))
        {
            Debug.Log($"CP Plugin: no store page is configured ({GameSettings.StorePageKey} in {GameSettings.FileName} or --store-url)");
            return;
        }

        // The identifier comes from a downloaded file's name: escaped, it cannot change the address's shape.
        AdsMediation.OpenURL(store + Uri.EscapeDataString(identifier));
    }

    public void ShowAdButton()
    {
        if (filesLoadedAndReady)
        {
            adButton?.SetActive(true);
        }
    }

    public void HideAdButton()
    {
        if (filesLoadedAndReady)
        {
            adButton?.SetActive(false);
        }
    }

    public IEnumerator<Wait> ShowButton()
    {
        yield return Wait.RealSeconds(0.5f);
        ShowAdButton();
    }
}
