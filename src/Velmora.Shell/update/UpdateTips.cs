using Res;
using Velmora.Engine;

/// <summary>
/// Builds the update screen: its canvas, the screen and notice templates, the text table and the music,
/// from the screen's bundle (the data folder's copy first, then the package's) or else from the built-in
/// resources, and holds what it built.
/// </summary>
public sealed class UpdateTips
{
    public const string ScreenBundleName = "assetload.assetbundle";
    public const string ScreenName = "AssetLoad";
    public const string NoticeName = "SeverNotice";
    public const string TextTableName = "AssetLoadInfo";
    public const string MusicName = "B_007";
    private const string BuiltinFolder = "AssetLoad/";

    /// <summary>The screen's component.</summary>
    public AssetLoad? assetLoad;

    /// <summary>The screen's bundle, while it is loaded.</summary>
    public AssetBundle? LoadAssetBundle;

    public SceneObject? ui_canvas;

    public SceneObject? ui_object;

    /// <summary>Creates the canvas and the screen on it and starts the screen with the local content's version.</summary>
    public void Initialize(ObjectTemplate? canvas)
    {
        ui_canvas = Create(canvas, null) ?? NewCanvas();
        var bundles = AssetBundleManager.Instance;
        LoadAssetBundle = bundles?.GetLoadAssetBundle(ScreenBundleName, true) ?? bundles?.GetLoadAssetBundle(ScreenBundleName, false);
        ObjectTemplate? screen = null;
        ObjectTemplate? notice = null;
        CsvTable? table = null;
        AudioClip? clip = null;
        if (LoadAssetBundle is { } bundle)
        {
            screen = bundle.LoadAsset<ObjectTemplate>(ScreenName);
            notice = bundle.LoadAsset<ObjectTemplate>(NoticeName);
            table = CsvTable.GetAssetLoadCsv(bundle, TextTableName);
            clip = bundle.LoadAsset<AudioClip>(MusicName);
        }
        screen ??= Resources.Load<ObjectTemplate>(BuiltinFolder + ScreenName);
        notice ??= Resources.Load<ObjectTemplate>(BuiltinFolder + NoticeName);
        table ??= Resources.Load<TextAsset>(BuiltinFolder + TextTableName) is { } text ? CsvTable.GetAssetLoadCsv(text.Text) : null;
        clip ??= Resources.Load<AudioClip>(BuiltinFolder + MusicName);
        if (screen is null)
        {
            Log.Error("The update screen's template \"{0}\" is neither in {1} nor among the built-in resources.", ScreenName, ScreenBundleName);
            return;
        }
        OpenArtBundles(screen, notice);
        ui_object = Create(screen, ui_canvas.Transform);
        assetLoad = ui_object?.GetComponent<AssetLoad>();
        assetLoad?.Init(UpdateManager.Instance?.GetLocalFilesVersion ?? ResDefine.PackageInsideVersion, notice, table);
        EngineLog.Log("pllllllll");
        ResourceManager.Instance?.PlayMusicByName(clip);
    }

    /// <summary>Unloads the screen's bundle, keeping what was taken from it.</summary>
    public void EndUpdateTips()
    {
        if (LoadAssetBundle is null)
            return;
        LoadAssetBundle.Unload(false);
        LoadAssetBundle = null;
    }

    private static SceneObject? Create(ObjectTemplate? template, Transform? parent)
    {
        if (template is null)
            return null;
        try
        {
            return SceneObject.Instantiate(template, parent);
        }
        catch (TemplateException e)
        {
            Log.Error("The update screen's template {0} can't be made: {1}", template.Name, e.Message);
            return null;
        }
    }

    private static SceneObject NewCanvas()
    {
        var canvas = new SceneObject("AssetLoadCanvas", useRectTransform: true);
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>
    /// The screen is made before the start-up opens the art bundles: the ones its templates draw from are
    /// opened here, through the bundle cache, so the start-up finds them there.
    /// </summary>
    private static void OpenArtBundles(params ObjectTemplate?[] templates)
    {
        var cache = AssetBundleManager.Instance;
        if (cache is null)
            return;
        var names = templates.Where(t => t is not null)
            .SelectMany(t => t!.GetAssetReferences())
            .Select(r => BundleFileName(r.Path))
            .Where(n => n is not null && !n.Equals(ScreenBundleName, StringComparison.OrdinalIgnoreCase))
            .Distinct(StringComparer.OrdinalIgnoreCase);
        foreach (var name in names)
        {
            if (!AssetBundle.AllLoadedAssetBundles.Any(b => b.Name.Equals(name, StringComparison.OrdinalIgnoreCase)))
                cache.GetAssetBundle(name!, false);
        }
    }

    /// <summary>"mainatlas/MainAtlas" names the bundle "mainatlas.assetbundle"; a path without a bundle part names none.</summary>
    private static string? BundleFileName(string path)
    {
        int slash = path.LastIndexOf('/');
        if (slash <= 0)
            return null;
        var bundle = path[..slash].ToLowerInvariant();
        return bundle.EndsWith(ResDefine.ABExtName, StringComparison.Ordinal) ? bundle : bundle + ResDefine.ABExtName;
    }
}
