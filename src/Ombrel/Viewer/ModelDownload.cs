using System.Numerics;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Net;
using Ombrel.Platform.ObjImport;
using Ombrel.Platform.Resources;

namespace Ombrel.Viewer;

/// <summary>
/// Brings one OBJ model onto a screen: downloads the OBJ, the material library beside it and each texture that the
/// library names, one file after the other, then imports them (parsing off the frame loop). It runs as a routine
/// of its host screen; what follows the import (default look, quiz, sound, completion key) is the host's.
/// </summary>
public sealed class ModelDownload(Behaviour host, ModelHost kind)
{
    public ModelHost Kind { get; } = kind;

    /// <summary>The descriptor, searched for "&lt;mtl&gt;".</summary>
    public string PasseurdeStatutdeTexture { get; set; } = "";

    /// <summary>Bytes received by this screen's downloads that succeeded.</summary>
    public long Totaldownload { get; set; }

    /// <summary>The viewer's progress text; it shows the kilobytes received, also while a file is arriving.</summary>
    public TextRenderer? TMLoader { get; set; }

    /// <summary>Where the model's root goes (the tracked code's object in place); the scene's root when null.</summary>
    public SceneObject? Parent { get; set; }

    /// <summary>How log lines are written: the viewer stamps them with the time.</summary>
    public Action<string> Log { get; set; } = host.Engine.Log.Write;

    /// <summary>Told the bytes of each download that succeeded.</summary>
    public Action<long> Downloaded { get; set; } = _ => { };

    /// <summary>Told once the import is over: the model's root, or null when nothing was imported.</summary>
    public Action<SceneObject?> Imported { get; set; } = _ => { };

    /// <summary>Called when the OBJ file could not be fetched, with why.</summary>
    public Action<DownloadFailure> ObjFailed { get; set; } = _ => { };

    /// <summary>The imported model's root, once the importer has handed it back.</summary>
    public SceneObject? targetObject { get; private set; }

    /// <summary>The OBJ as downloaded (empty when it did not arrive), until the import takes it.</summary>
    public byte[] ObjBytes { get; private set; } = [];

    /// <summary>The material library's text ("" when there is none).</summary>
    public string MtlText { get; private set; } = "";

    /// <summary>Textures that the library names and that did not arrive, or arrived as no picture.</summary>
    public int MissingTextures { get; private set; }

    /// <summary>Textures by the file name written in the library; null when none arrived.</summary>
    public IReadOnlyDictionary<string, Texture2D>? Textures => _textures;

    private Dictionary<string, Texture2D>? _textures;

    /// <summary>The library's address: the OBJ's without ".obj", plus ".obj.mtl" when the descriptor says "&lt;mtl&gt;", else ".mtl".</summary>
    public static string MtlUrl(string urul, string descriptor)
    {
        var suffix = descriptor.Contains("<mtl>", StringComparison.Ordinal) ? ".obj.mtl" : ".mtl";
        return (urul.Length >= 4 ? urul[..^4] : "") + suffix;
    }

    /// <summary>The OBJ's address up to and including its last "/" (the whole address when it has none).</summary>
    public static string BasePath(string urul)
    {
        var slash = urul.LastIndexOf('/');
        return slash < 0 ? urul : urul[..(slash + 1)];
    }

    public IEnumerable<Wait> DownloadAndImportFile(string urul, Quaternion rotate, Vector3 scale, Vector3 translate,
        bool gameObjectPerGrp, bool subMeshPerGrp, bool usesRightHanded)
    {
        ObjBytes = [];
        MtlText = "";
        _textures = null;
        MissingTextures = 0;
        var mtlUrl = MtlUrl(urul, PasseurdeStatutdeTexture);
        if (Kind == ModelHost.InPlace)
        {
            Log("Etape 1 : MTL : " + mtlUrl);
        }

        yield return Wait.ForRoutine(Fetch(urul, DownloadKind.Bytes, d =>
        {
            ObjBytes = d.Succeeded ? d.Bytes : [];
            if (!d.Succeeded)
            {
                ObjFailed(d.Failure);
            }
        }));

        yield return Wait.ForRoutine(DownloadFile(mtlUrl, text => MtlText = text));

        if (MtlText.Length > 0)
        {
            yield return Wait.ForRoutine(DownloadTextures(BasePath(urul)));
        }

        if (ObjBytes.Length > 0)
        {
            var options = new ObjImportOptions
            {
                Rotation = rotate,
                Scale = scale,
                Translation = translate,
                GameObjectPerGroup = gameObjectPerGrp,
                SubMeshPerGroup = subMeshPerGrp,
                UsesRightHanded = usesRightHanded,
            };
            SceneObject? root = null;
            // Handed over, not kept: the importer lets go of the text once parsed, so it is not held beside the meshes.
            yield return Wait.ForRoutine(ObjImporter.Import(host.Scene, TakeObjBytes(), MtlText, _textures, options, r => root = r));

            if (root is not null && Parent is { IsDestroyed: false })
            {
                root.SetParent(Parent);
            }

            targetObject = root;
            Log("Done importing model");
        }

        Imported(targetObject);
    }

    private byte[] TakeObjBytes()
    {
        var bytes = ObjBytes;
        ObjBytes = [];
        return bytes;
    }

    /// <summary>Downloads an address and hands over the body as text ("" when the transfer failed).</summary>
    public IEnumerable<Wait> DownloadFile(string urul, Action<string> result) =>
        Fetch(urul, DownloadKind.Text, d => result(d.Succeeded ? d.Text : ""));

    /// <summary>Downloads an address and hands over the decoded picture (null when the transfer failed or brought no picture).</summary>
    public IEnumerable<Wait> DownloadTexture(string urul, Action<Texture2D?> result) =>
        Fetch(urul, DownloadKind.Texture, d => result(d.Succeeded && d.Decoded ? d.Texture : null));

    /// <summary>
    /// Each texture that the library names, once per file name: a file that several materials share is
    /// fetched the first time only, and one that did not arrive is not asked for again.
    /// </summary>
    private IEnumerable<Wait> DownloadTextures(string basePath)
    {
        if (Kind == ModelHost.InPlace)
        {
            Log("Etape 2 :" + basePath);
        }

        var asked = new HashSet<string>(StringComparer.Ordinal);
        foreach (var description in ObjImporter.ParseMaterialLibrary(MtlText))
        {
            if (description.DiffuseTexture is not { Length: > 0 } file || !asked.Add(file))
            {
                continue;
            }

            yield return Wait.ForRoutine(DownloadTexture(basePath + file, texture =>
            {
                if (texture is not null)
                {
                    (_textures ??= new Dictionary<string, Texture2D>(StringComparer.Ordinal))[file] = texture;
                }
                else
                {
                    MissingTextures++;
                }
            }));
        }
    }

    private IEnumerable<Wait> Fetch(string url, DownloadKind type, Action<Download> result)
    {
        Log("Downloading " + url);
        var download = host.Engine.Http.Get(url, type);
        yield return Wait.Until(() =>
        {
            // A large file shows its kilobytes as they come, not only once it has arrived.
            ShowProgress(Totaldownload + download.BytesReceived);
            return download.IsDone;
        });

        if (download.Error.Length > 0)
        {
            Log(download.Error);
            ShowProgress(Totaldownload);
        }
        else
        {
            Totaldownload += download.Bytes.Length;
            Downloaded(download.Bytes.Length);
            if (Kind == ModelHost.Viewer)
            {
                Log("Downloaded " + download.Bytes.Length + " bytes");
                ShowProgress(Totaldownload);
            }
        }

        result(download);
    }

    private void ShowProgress(long bytes)
    {
        if (Kind == ModelHost.Viewer && TMLoader is not null)
        {
            TMLoader.Text = bytes / 1000 + " kB";
        }
    }
}
