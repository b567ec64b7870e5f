/*
 * Runs the branch that places a 3D model on the code, with a fake loader in place of the download.
 * The test registers a descriptor on the shared box, builds a scene whose AugmentContext carries
 * the RecordingLoader and a silent audio source, and requests the code through the preferences. It
 * then checks the recorded request, and the quiz and sound that follow the model. A second scan
 * checks that the first model is replaced.
 */
using System.Numerics;
using Ombrel.App;
using Ombrel.Augmentation;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Media;
using Ombrel.Tests.Box;
using Ombrel.Tests.Support;
using Ombrel.Ui;

namespace Ombrel.Tests.Augmentation;

/// <summary>The in-place model branch through a model loader that records what it is asked and makes a stand-in model.</summary>
[Collection(BoxCollection.Name)]
public class ModelSeamTests(BoxFixture box)
{
    private sealed class RecordingLoader : IModelLoader
    {
        public List<ModelImportRequest> Requests { get; } = [];

        /// <summary>
        /// An iterator, so nothing here runs until the host steps it. The request is recorded at
        /// the first step, and the object is made only after three more frames, which spreads the
        /// load over time as a download would.
        /// </summary>
        public IEnumerable<Wait> DownloadAndImportFile(Behaviour host, ModelImportRequest request)
        {
            Requests.Add(request);
            yield return Wait.Frames(3);
            var root = host.Scene.CreateObject("Imported OBJ file");
            root.SetParent(request.Parent);
            request.AddDownloaded(1500);
            request.Imported(root);
        }
    }

    [Fact]
    public void Model_in_place_is_imported_under_the_code_with_the_page_frame_transform_then_takes_its_quiz_and_sound()
    {
        // The box puts its own address in place of {box}. The numbers are hundredths: 3RY 4500
        // becomes 45 degrees, sca 80 becomes 0.8, and 3PZ 50 becomes -0.5 because z is negated.
        // The word tail sits right behind the closing 3DD form, where the log check below looks
        // for it.
        box.AddCode("OMB-model-quiz", "<3Dseul><3DD>{box}/media/models/caisse/caisse.obj</3DD>tail<sca>80</sca><3RX>0</3RX><3RY>4500</3RY><3RZ>0</3RZ><3PX>10</3PX><3PY>0</3PY><3PZ>50</3PZ>"
            + "<son>{box}/media/sounds/merle.mp3</son><question>Q ?</question><rep1>a</rep1><rep2>b</rep2><rep3>c</rep3><rep4>d</rep4><bonnerep>4</bonnerep>");
        var loader = new RecordingLoader();
        var audio = new SilentAudioSource();
        var settings = new AppSettings { AuthoringServer = box.BaseAddress };
        var app = new TestApp("Scan", settings: settings, extraScenes: scenes =>
            scenes.Add("Scan", scene => AugmentationLayer.AddTo(scene, new AugmentContext { Settings = settings, Skin = Skins.Light("skin2"), Audio = audio, Models = loader })));
        app.Host.RunFrame();
        var screen = app.Engine.CurrentScene!.BehavioursOf<ImageAssignMaterial>().Single();

        void Scan()
        {
            app.Prefs.SetString(PrefKeys.QRCodeText, "OMB-model-quiz");
            // Overwrites the MediaReady left by an earlier scan, which would otherwise end the
            // wait below at once.
            app.Prefs.SetInt(PrefKeys.QRTrigger, LoadState.Requested);
            Assert.True(app.Host.RunUntil(() => app.Prefs.GetInt(PrefKeys.QRTrigger) == LoadState.MediaReady, TimeSpan.FromSeconds(15)));
        }

        Scan();
        var request = Assert.Single(loader.Requests);
        Assert.Equal(box.BaseAddress + "/media/models/caisse/caisse.obj", request.Urul);
        Assert.Contains(app.LogLines, l => l.StartsWith("splitString1 : tail<sca>", StringComparison.Ordinal));
        Assert.Equal(PlacementFrame.Rotation(0, 45, 0), request.Rotate);
        Assert.Equal(new Vector3(0.8f), request.Scale);
        Assert.Equal(new Vector3(0.1f, 0f, -0.5f), request.Translate);
        Assert.False(request.GameObjectPerGrp || request.SubMeshPerGrp || request.UsesRightHanded);
        Assert.Equal(AugmentationLayer.TargetName, request.Parent.Name);
        Assert.Equal(1500, screen.Totaldownload);
        Assert.Same(request.Parent, screen.targetObject!.Parent);
        Assert.True(screen.QCMSimpleActif);
        Assert.Equal("4", screen.BonneRep);
        Assert.EndsWith("merle.mp3", Assert.Single(audio.Played).Name, StringComparison.Ordinal);

        // Scanning again destroys the first model when the code is accepted.
        var first = screen.targetObject;
        Scan();
        Assert.True(first.IsDestroyed);
        Assert.Contains("Imported OBJ file has been destroyed.", app.LogLines);
        // Counting by name shows that the old object has left the scene, besides being marked as
        // destroyed.
        Assert.Single(app.Engine.CurrentScene!.AllObjects(), o => o.Name == "Imported OBJ file");
    }
}
