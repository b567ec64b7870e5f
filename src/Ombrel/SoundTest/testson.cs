using Ombrel.Platform.Engine;
using Ombrel.Platform.Media;
using Ombrel.Platform.Net;

namespace Ombrel.SoundTest;

/// <summary>
/// The sound test: downloads the installation's sample sound once and plays it on its object's audio source;
/// the scene's buttons call <see cref="playAudio"/>, <see cref="pauseAudio"/> and <see cref="stopAudio"/>.
/// </summary>
#pragma warning disable CS8981, IDE1006 // The product's documents name this behaviour and its actions in lower case.
public sealed class testson(string sampleSound, IAudioSource audioSource) : Behaviour
{
    public IAudioSource AudioSource => audioSource;

    /// <summary>The request while it runs, then its result (bytes received for the progress line).</summary>
    public Download? Request { get; private set; }

    /// <summary>True once the clip arrived and was handed to the audio source.</summary>
    public bool Ready { get; private set; }

    public override void Start() => StartRoutine(GetAudioClip());

    public void playAudio() => audioSource.Play();

    public void pauseAudio() => audioSource.Pause();

    public void stopAudio() => audioSource.Stop();

    private IEnumerable<Wait> GetAudioClip()
    {
        Engine.Log.Write("Starting to download the audio...");
        Request = Engine.Http.GetAudio(sampleSound);
        yield return Wait.For(Request);
        if (!Request.Succeeded)
        {
            Engine.Log.Write(Request.Error);
            yield break;
        }

        if (Request.Audio is not { IsSilent: false } clip)
        {
            Engine.Log.Write("the sample sound is not audio: " + sampleSound);
            yield break;
        }

        audioSource.Clip = clip;
        audioSource.Play();
        Ready = true;
        Engine.Log.Write("Audio is playing.");
    }
}
#pragma warning restore CS8981, IDE1006
