using System.Numerics;
using Ombrel.App;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Net;

namespace Ombrel.Augmentation;

/// <summary>`LoadImage`: fetch a code's descriptor and run every branch whose marker it holds, in a fixed order.</summary>
public sealed partial class ImageAssignMaterial
{
    /// <summary>
    /// Fetches and presents the descriptor of a code. A required tag that is absent or a number that does not
    /// parse ends the routine where it stands, with a log line; what was applied before stays.
    /// </summary>
    public IEnumerable<Wait> LoadImage(string code) => EndOnFailure(code, LoadImageSteps(code));

    /// <summary>The presentation markers: a descriptor with none of them is of no kind this app shows.</summary>
    private static readonly string[] Presentations =
        ["<LivreSeul>", "<texte>", "<ImageSeule>", "<ImageEtQCM>", "<ImageEtSon>", "<ImageEtQCMEtSon>", "<spe>", "<dic>", "<Videoseule>", "<VR2>", "<3Dseul>"];

    private IEnumerable<Wait> LoadImageSteps(string code)
    {
        var prefs = Engine.Prefs;
        var log = Engine.Log;
        prefs.SetString(PrefKeys.QRCodeText, "");
        Failure = null;
        if (!Scan.CodeKinds.IsAugmentation(code))
        {
            // A web address, results, course, redirect or chest code has no descriptor: nothing is fetched.
            log.Write("no descriptor for the code \"" + code + "\"");
            prefs.SetInt(PrefKeys.QRTrigger, LoadState.Idle);
            yield break;
        }

        if (_target is not null)
        {
            _target.ContentText = code;
        }

        if (Wide)
        {
            PlaneScale = WideScale;
        }

        Totaldownload = 0;
        MontrerIconeOuverture = false;
        var address = DescriptorAddress.For(code, prefs.GetString(PrefKeys.TarnelStatus), prefs.GetString(PrefKeys.TarnelIP), settings.AuthoringBase);
        QCMSimpleActif = false;
        if (address is null)
        {
            log.Write("no descriptor address for the code \"" + code + "\" (shorter than four characters)");
            throw new LoadFailedException(LoadFailure.NotFound, "no address");
        }

        log.Write("adresse : " + address);
        // A descriptor is a short text: a larger answer stops at the bound instead of being held whole.
        var fetch = Fetch(address, DownloadKind.Text, Descriptor.MaxLength);
        yield return Wait.For(fetch);
        if (!fetch.Succeeded)
        {
            throw new LoadFailedException(LoadFailures.Of(fetch), "descriptor not fetched from " + address + ": " + fetch.Error);
        }

        var d = new Descriptor(fetch.Text);
        HttpLinks = d.Text;
        log.Write(HttpLinks);
        if (!Presentations.Any(d.Has))
        {
            throw new LoadFailedException(LoadFailure.NotFound, "no content of a known kind in the descriptor");
        }

        if (d.Has("<PosX>"))
        {
            ApplyPlacement(d);
        }

        LivreActiveUI = false;
        if (d.Has("<LivreSeul>"))
        {
            _bookCode = code;
            yield return Wait.ForRoutine(ShowBookPage(d));
        }

        if (d.Has("<texte>"))
        {
            ShowTextPage(d);
            if (d.Has("<son>"))
            {
                yield return Wait.ForRoutine(PlaySound(d.Value("<son>")));
            }

            if (d.Has("<question>"))
            {
                TakeQuestion(d, "");
            }

            prefs.SetInt(PrefKeys.QRTrigger, LoadState.FlatReady);
        }

        if (d.Has("<ImageSeule>"))
        {
            QCMSimpleActif = false;
            prefs.SetInt(PrefKeys.VideoStreamLoad, 0);
            yield return Wait.ForRoutine(FetchAndShowImage(d, d.Value("<img>")));

            SetTrigger3();
        }

        if (d.Has("<ImageEtQCM>"))
        {
            prefs.SetInt(PrefKeys.VideoStreamLoad, 0);
            yield return Wait.ForRoutine(FetchAndShowImage(d, d.Value("<img>")));

            TakeQuestion(d, "");
            SetTrigger3();
        }

        if (d.Has("<ImageEtSon>"))
        {
            QCMSimpleActif = false;
            prefs.SetInt(PrefKeys.VideoStreamLoad, 0);
            yield return Wait.ForRoutine(FetchAndShowImage(d, d.Value("<img>")));

            var sound = d.Value("<son>");
            MontrerIconeOuverture = true;
            URLduSonAOuvrir = sound;
            yield return Wait.ForRoutine(PlaySound(sound));

            prefs.SetInt(PrefKeys.QRTrigger, LoadState.FlatReady);
        }

        if (d.Has("<ImageEtQCMEtSon>"))
        {
            prefs.SetInt(PrefKeys.VideoStreamLoad, 0);
            yield return Wait.ForRoutine(FetchAndShowImage(d, d.Value("<img>")));

            TakeQuestion(d, "");
            SetTrigger3();
            yield return Wait.ForRoutine(PlaySound(d.Value("<son>")));

            SetTrigger3();
        }

        if (d.Has("<spe>"))
        {
            prefs.SetString(PrefKeys.Textaparler, d.Value("<spe>"));
            prefs.SetString(PrefKeys.Langueaparler, d.Value("<lan>"));
            prefs.SetString(PrefKeys.TTSFONT, d.Value("<spd>"));
            HandToSiblingApp();
        }

        if (d.Has("<dic>"))
        {
            prefs.SetString(PrefKeys.Textaparler, d.Value("<dic>"));
            prefs.SetString(PrefKeys.Langueaparler, d.Value("<lan>"));
            prefs.SetString(PrefKeys.CodeDictee, d.Value("<cod>"));
            prefs.SetString(PrefKeys.TTSFONT, d.Value("<spd>"));
            HandToSiblingApp();
        }

        if (d.Has("<Videoseule>"))
        {
            RequestVideo(d);
        }

        if (d.Has("<VR2>"))
        {
            prefs.SetString(PrefKeys.VRParam, HttpLinks);
            prefs.SetString(PrefKeys.Loader, "Demo");
            Engine.LoadScene("DemoLoader");
        }

        if (d.Has("<3Dseul>"))
        {
            yield return Wait.ForRoutine(ShowModel(d));
        }
    }

    /// <summary>
    /// Runs a load and, at its first failure (a transfer, or a bad descriptor read), ends it there with the reason
    /// said on the code and in the log; what was applied before stays.
    /// </summary>
    private IEnumerable<Wait> EndOnFailure(string code, IEnumerable<Wait> routine)
    {
        yield return Wait.ForRoutine(routine, ex =>
        {
            var failure = ex switch
            {
                DescriptorException => LoadFailure.Incomplete,
                LoadFailedException f => f.Failure,
                _ => (LoadFailure?)null,
            };
            if (failure is null)
            {
                return false;
            }

            Engine.Log.Write(ex.Message);
            Fail(code, failure.Value);
            return true;
        });
    }

    private void Fail(string code, LoadFailure failure)
    {
        Failure = failure;
        _failedCode = code;
        Engine.Prefs.SetInt(PrefKeys.QRTrigger, LoadState.Failed);
        Engine.Log.Write("load failed: " + failure.LogWord());
    }

    /// <summary>The retry button: the failed code's load again, from the start.</summary>
    private void Retry()
    {
        var code = _failedCode;
        Engine.Prefs.SetInt(PrefKeys.QRTrigger, LoadState.Loading);
        BeginLoad(LoadImage(code));
    }

    private void Note(string french, string english) => _notes.Add(Engine.Device.LanguageName == "French" ? french : english);

    private void SetTrigger3()
    {
        Engine.Prefs.SetInt(PrefKeys.QRTrigger, LoadState.FlatReady);
        Engine.Log.Write("TRIGGER 3");
    }

    private void HandToSiblingApp()
    {
        Engine.Log.Write("RT VOICE DEMANDE");
        Engine.Prefs.SetString(PrefKeys.Loader, "RedirectDYS");
        Engine.LoadScene("DemoLoader");
    }

    private void RequestVideo(Descriptor d)
    {
        var prefs = Engine.Prefs;
        QCMSimpleActif = false;

        // The address is read before the request is made: a "<vid>" without its closing form requests nothing,
        // rather than leave the player to load whatever address was there before.
        var (video, after) = d.ValueAndAfter("<vid>");
        prefs.SetInt(PrefKeys.VideoStreamLoad, 1);
        Engine.Log.Write("splitString0 : " + video);
        Engine.Log.Write("splitString1 : " + after);
        Engine.Log.Write("VIDEO DETECTEE");
        prefs.SetString(PrefKeys.VideoStream, video + " ");
        Opacity = 0f;
        if (d.Has("<question>"))
        {
            TakeQuestion(d, "");
        }

        prefs.SetInt(PrefKeys.QRTrigger, LoadState.MediaReady);
    }

    private IEnumerable<Wait> ShowModel(Descriptor d)
    {
        var prefs = Engine.Prefs;
        var log = Engine.Log;
        QCMSimpleActif = false;
        prefs.SetInt(PrefKeys.VideoStreamLoad, 0);
        var (model, after) = d.ValueAndAfter("<3DD>");
        log.Write("splitString0 : " + model);
        log.Write("splitString1 : " + after);
        log.Write("3D DETECTEE");
        Opacity = 0f;
        (importRotation, importTranslation) = ModelPlacement.Read(d);

        importScale = d.Number("<sca>") / 100f;
        PasseurdeQCM = HttpLinks;
        PasseurdeSon = HttpLinks;
        PasseurdeStatutdeTexture = HttpLinks;
        if (targetObject is not null)
        {
            targetObject.Destroy();
            targetObject = null;
        }

        if (d.Has("<VR1>"))
        {
            prefs.SetString(PrefKeys.VRFile, model);
            prefs.SetString(PrefKeys.VRParam, HttpLinks);
            Engine.LoadScene("VR");
            yield break;
        }

        // The model's rotation and offset are authored in the page's frame, like the placement group.
        DownloadFailure? objFailure = null;
        var request = new ModelImportRequest
        {
            Urul = model,
            Rotate = PlacementFrame.Rotation(importRotation.X, importRotation.Y, importRotation.Z),
            Scale = new Vector3(importScale),
            Translate = PlacementFrame.Position(importTranslation.X, importTranslation.Y, importTranslation.Z),
            Descriptor = PasseurdeStatutdeTexture,
            Parent = Owner.Parent ?? Owner,
            AddDownloaded = bytes => Totaldownload += bytes,
            Imported = root => targetObject = root,
            ObjFailed = failure => objFailure = failure,
            TexturesMissing = () => Note("Certaines textures n’ont pas pu être chargées.", "Some textures could not be loaded."),
        };
        yield return Wait.ForRoutine(models.DownloadAndImportFile(this, request));
        if (objFailure is { } why)
        {
            throw new LoadFailedException(LoadFailures.Of(why), "model not fetched from " + model);
        }

        if (targetObject is null)
        {
            // The file arrived but held no model: nothing would show, and the pupil would wait on an empty code.
            throw new LoadFailedException(LoadFailure.NotFound, "no model in " + model);
        }

        STMesh.Text = "";
        var quiz = new Descriptor(PasseurdeQCM);
        if (quiz.Has("<question>"))
        {
            TakeQuestion(quiz, "");
        }

        var sound = new Descriptor(PasseurdeSon);
        if (sound.Has("<son>"))
        {
            yield return Wait.ForRoutine(PlaySound(sound.Value("<son>")));
        }

        prefs.SetInt(PrefKeys.QRTrigger, LoadState.MediaReady);
    }

    /// <summary>
    /// Fetches a sound, gives it to the audio source and starts it. A sound that cannot be fetched is logged, said
    /// under the content and skipped: the picture or page it goes with is still worth showing.
    /// </summary>
    private IEnumerable<Wait> PlaySound(string url)
    {
        var download = Fetch(url, DownloadKind.Audio);
        yield return Wait.For(download);
        if (!download.Succeeded || !download.Decoded)
        {
            Engine.Log.Write("could not fetch " + download.Url + ": " + (download.Succeeded ? "not a sound" : download.Error));
            Note("Le son n’a pas pu être chargé.", "This sound could not be loaded.");
            yield break;
        }

        audio.Clip = download.Audio;
        audio.Play();
    }

    /// <summary>Fetches a picture or a book page and shows it; without it there is nothing to show, so the load fails.</summary>
    private IEnumerable<Wait> FetchAndShowImage(Descriptor d, string url)
    {
        var download = Fetch(url, DownloadKind.Texture);
        yield return Wait.For(download);
        if (!download.Succeeded)
        {
            throw new LoadFailedException(LoadFailures.Of(download), "could not fetch " + download.Url + ": " + download.Error);
        }

        if (download.Decoded && download.Texture is { } picture)
        {
            ShowImage(picture, d);
        }
        else
        {
            // Something arrived, but no picture: the card says so on the code, and the rest of the content goes on.
            Engine.Log.Write("not a picture: " + download.Url);
            ShowImage(Engine.Pictures.Get(Resources.UnavailablePicture.Name(Engine.Device.LanguageName == "French")), d);
        }
    }
}
