using Kestor.Desktop.Input;

namespace Kestor.Desktop.Window;

/// <summary>
/// The menu shown while the game is paused: Resume, Restart level, Sound (volume and mute), Full screen, Frame
/// rate, Save a report, Quit. Keys move the highlight and choose, Left and Right set the volume on the sound row
/// and step the frame rate on its row, M mutes; a click chooses a row (on the sound row, the bar sets the volume
/// and the box mutes; on the frame rate row, it steps to the next rate). It keeps the settings it edits, and the
/// sound row always says what is heard: the box reads "On" only where the volume is above silence.
/// </summary>
internal sealed class PauseMenu
{
    /// <summary>Volume change of one Left or Right press.</summary>
    public const float VolumeStep = 0.1f;

    public enum Item
    {
        Resume,
        Restart,
        Sound,
        FullScreen,
        FrameRate,
        Report,
        Quit,
    }

    public enum Command
    {
        None,
        Resume,
        Restart,
        ToggleFullScreen,
        SaveReport,
        Quit,
    }

    public static readonly Item[] Items = Enum.GetValues<Item>();

    /// <summary>The last volume above silence: sound switched on at silence comes back at it.</summary>
    private float audibleVolume;

    /// <summary>True while the sound is off because the volume went down to silence, not by the box.</summary>
    private bool mutedBySilence;

    public PauseMenu(float volume, bool muted, FrameRate frameRate = FrameRate.Display)
    {
        FrameRate = frameRate;
        Volume = Math.Clamp(volume, 0f, 1f);
        audibleVolume = Volume > 0f ? Volume : 1f;
        Muted = muted || Volume == 0f;
        mutedBySilence = !muted && Volume == 0f;
    }

    public Item Selected { get; private set; }

    /// <summary>Volume of every sound, 0..1.</summary>
    public float Volume { get; private set; }

    public bool Muted { get; private set; }

    public FrameRate FrameRate { get; private set; }

    /// <summary>Opening the menu highlights Resume, so a player who opened it by mistake goes straight back.</summary>
    public void Opened() => Selected = Item.Resume;

    /// <summary>Sound off, or on again; on at silence, it comes back at the last volume heard.</summary>
    public void ToggleMute()
    {
        Muted = !Muted;
        mutedBySilence = false;
        if (!Muted && Volume == 0f)
            Volume = audibleVolume;
    }

    /// <summary>This frame's menu keys; what the game should do about them.</summary>
    public Command Handle(MenuKeys keys)
    {
        if (keys.Mute)
            ToggleMute();
        if (keys.Back)
            return Command.Resume;
        if (keys.Up)
            Selected = Items[(Array.IndexOf(Items, Selected) + Items.Length - 1) % Items.Length];
        if (keys.Down)
            Selected = Items[(Array.IndexOf(Items, Selected) + 1) % Items.Length];
        if (Selected == Item.Sound && (keys.Left || keys.Right))
            SetVolume(Volume + (keys.Right ? VolumeStep : -VolumeStep));
        if (Selected == Item.FrameRate && (keys.Left || keys.Right))
            StepFrameRate(keys.Right ? 1 : -1);
        return keys.Confirm ? Choose(Selected) : Command.None;
    }

    /// <summary>
    /// A click on <paramref name="item"/>; on the sound row <paramref name="volumeAt"/> is where on the bar it
    /// fell (0..1), or none for the mute box.
    /// </summary>
    public Command Click(Item item, float? volumeAt)
    {
        Selected = item;
        if (item == Item.Sound && volumeAt is float at)
        {
            SetVolume(at);
            return Command.None;
        }
        return Choose(item);
    }

    private Command Choose(Item item)
    {
        switch (item)
        {
            case Item.Resume:
                return Command.Resume;
            case Item.Restart:
                return Command.Restart;
            case Item.Sound:
                ToggleMute();
                return Command.None;
            case Item.FullScreen:
                return Command.ToggleFullScreen;
            case Item.FrameRate:
                StepFrameRate(1);
                return Command.None;
            case Item.Report:
                return Command.SaveReport;
            default:
                return Command.Quit;
        }
    }

    /// <summary>The rates in the menu's order, round from the last to the first.</summary>
    private void StepFrameRate(int step)
    {
        var rates = Enum.GetValues<FrameRate>();
        FrameRate = rates[(Array.IndexOf(rates, FrameRate) + rates.Length + step) % rates.Length];
    }

    /// <summary>
    /// Volume steps land on tenths, so ten presses always reach silence or full. Silence switches the sound off;
    /// a volume above it switches it on again only where silence had switched it off, never where the box did.
    /// </summary>
    private void SetVolume(float value)
    {
        Volume = Math.Clamp(MathF.Round(value * 100f) / 100f, 0f, 1f);
        if (Volume == 0f)
        {
            if (!Muted)
                mutedBySilence = true;
            Muted = true;
            return;
        }
        audibleVolume = Volume;
        if (mutedBySilence)
        {
            Muted = false;
            mutedBySilence = false;
        }
    }
}
