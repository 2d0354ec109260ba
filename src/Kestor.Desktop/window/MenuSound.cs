using Kestor.Desktop.Audio;

namespace Kestor.Desktop.Window;

/// <summary>Hands the pause menu's volume and mute to the sound output, once each time they change.</summary>
internal sealed class MenuSound(RaylibAudioOutput audio)
{
    private (float volume, bool muted) applied = (-1f, false);

    public void Apply(PauseMenu menu)
    {
        var wanted = (menu.Volume, menu.Muted);
        if (wanted == applied)
            return;
        audio.SetVolume(wanted.Volume, wanted.Muted);
        applied = wanted;
    }
}
