using Ombrel.Platform.Gui;
using Ombrel.Platform.Resources;
using Ombrel.Resources;

namespace Ombrel.Augmentation;

/// <summary>
/// The image-with-sound controls: the share button that opens the sound in the browser, a play/pause button in
/// the other bottom corner, and a thin line along the picture's bottom edge that fills as the sound plays.
/// </summary>
public sealed partial class ImageAssignMaterial
{
    private Texture2D? _play;
    private Texture2D? _pause;

    /// <summary>The sound of the image on show has been fetched and given to the source.</summary>
    public bool SoundReady => MontrerIconeOuverture && audio.Clip is { } clip && clip.Name == URLduSonAOuvrir;

    /// <summary>How far the sound has played, 0 to 1.</summary>
    public float SoundProgress => audio.Clip is { Length: > 0f } clip ? (float)Math.Clamp(audio.Position / clip.Length, 0, 1) : 0f;

    private static GuiRect PlayRect(int w, int h) => new(0, h * 11 / 12, w * 1.5f / 12f, h / 12);

    /// <summary>Line thickness of the progress line, in pixels.</summary>
    public static float ProgressThickness(int h) => MathF.Max(3f, MathF.Round(h / 240f));

    /// <summary>Draws the sound's buttons and, over <paramref name="picture"/> when it is on screen, its progress line.</summary>
    private void DrawSoundControls(ImmediateGui gui, GuiRect? picture, int w, int h)
    {
        if (!MontrerIconeOuverture)
        {
            return;
        }

        if (gui.Button(NextPageRect(w, h), _share!))
        {
            Engine.Device.OpenUrl(URLduSonAOuvrir);
        }

        if (!SoundReady)
        {
            return;
        }

        var playing = audio.IsPlaying;
        _play ??= Engine.Pictures.Get("play23");
        _pause ??= Engine.Pictures.Get("pause");
        if (gui.Button(PlayRect(w, h), playing ? _pause : _play))
        {
            // Play resumes after a pause and starts again once the sound has ended.
            if (playing)
            {
                audio.Pause();
            }
            else
            {
                audio.Play();
            }
        }

        if (picture is { Width: > 1f } p)
        {
            var t = ProgressThickness(h);
            var line = new GuiRect(p.X, p.Bottom - t, p.Width, t);
            gui.Fill(line, Palette.Night.WithAlpha(0.45f));
            gui.Fill(line with { Width = p.Width * SoundProgress }, Palette.Orange);
        }
    }
}
