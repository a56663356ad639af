using CharaAlarm.App.Character;
using CharaAlarm.App.Clock;
using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Voice;

/// The alarm voice choice: voice 1–5 of the stored character or a random one of the first four.
/// Hands the clip to the alarm notification and the in-app ring, and previews a picked voice.
public sealed class MezamashiVoiceScript : Component
{
    /// The alarm voices of one character: voices 1–5 at 0–4.
    public sealed class SoundData
    {
        public IAudioClip?[] sound = [];
    }

    /// One entry per character, by the stored character number.
    public SoundData[] sounddata = [];
    /// Carries the notification and the clock.
    public SceneObject? clockObj;
    /// The panel's label naming the current choice.
    public Text? selectSoundName;
    /// The six choices; element i stands for stored value i.
    public Toggle?[] toggle = [];

    public const int RandomChoice = 5;
    /// Voice 5 is never drawn.
    public const int RandomCandidates = 4;

    protected override void Awake()
    {
        int v = Apply();
        if (v < toggle.Length && toggle[v] is { } t) t.IsOn = true;
    }

    public void OnClickSelectVoice1() => Pick(0);
    public void OnClickSelectVoice2() => Pick(1);
    public void OnClickSelectVoice3() => Pick(2);
    public void OnClickSelectVoice4() => Pick(3);
    public void OnClickSelectVoice5() => Pick(4);

    /// The random choice: no preview, the draw is made at once.
    public void OnClickSelectVoice6()
    {
        Choose(RandomChoice);
        SetNotification();
    }

    void Pick(int v)
    {
        Choose(v);
        PlayVoice();
    }

    void Choose(int v)
    {
        Game.Settings.SetInt(SettingsKeys.VoSelect, v);
        if (v < toggle.Length && toggle[v] is { } t) t.IsOn = true;
    }

    /// Plays the stored voice from the start, cutting a preview still playing, then applies the choice.
    public void PlayVoice()
    {
        var (v, clips) = Stored();
        if (GetComponent<AudioSource>() is { } audio && v < RandomChoice)
        {
            audio.Clip = clips[v];
            audio.Play();
        }
        SetNotification();
    }

    /// Applies the choice and re-applies the alarm, so that a scheduled notification takes the new sound.
    public void SetNotification()
    {
        Apply();
        clockObj?.GetComponent<ClockMain>()?.SetAlarm();
    }

    /// Takes a choice made elsewhere (the alarm list, the command line): stored, shown and handed
    /// on, without a preview; the caller applies the alarm.
    public void Select(int v)
    {
        Choose(v);
        Apply();
    }

    /// Shows and hands on the stored choice again, after it changed outside the panel.
    public void Reload()
    {
        int v = Apply();
        if (v < toggle.Length && toggle[v] is { } t) t.IsOn = true;
    }

    /// The clip for an alarm's own voice choice (0–4, or 5 for a random one of the first four)
    /// of the character on the clock.
    public IAudioClip? ClipFor(int voice)
    {
        if (sounddata.Length == 0) return null;
        var clips = sounddata[StoredIndex.Read(this, SettingsKeys.CharaSelect, sounddata.Length)].sound;
        if (clips.Length == 0) return null;
        if (voice == RandomChoice) return clips[Game.Random.Next(0, Math.Min(RandomCandidates, clips.Length))];
        return clips[Math.Clamp(voice, 0, Math.Min(clips.Length, RandomChoice) - 1)];
    }

    (int Voice, IAudioClip?[] Clips) Stored()
    {
        int c = StoredIndex.Read(this, SettingsKeys.CharaSelect, sounddata.Length);
        var clips = sounddata[c].sound;
        int v = Game.Settings.GetInt(SettingsKeys.VoSelect, SettingsKeys.VoSelectDefault);
        if (v != RandomChoice) v = StoredIndex.Fit(this, SettingsKeys.VoSelect, v, Math.Min(clips.Length, RandomChoice));
        return (v, clips);
    }

    /// Picks the clip, hands it on and names it on the label; returns the stored choice.
    int Apply()
    {
        var (v, clips) = Stored();
        IAudioClip? clip;
        string label;
        if (v == RandomChoice)
        {
            clip = clips[Game.Random.Next(0, RandomCandidates)];
            label = Game.Texts["voice.label.random"];
        }
        else
        {
            clip = clips[v];
            label = Game.Texts.Format("voice.label.numbered", v + 1);
        }
        if (clockObj?.GetComponent<NotificationScript>() is { } notification)
        {
            notification.AlarmSound = clip;
            notification.SoundTypeName = clip?.Name ?? "";
        }
        if (selectSoundName != null) selectSoundName.Value = label;
        return v;
    }
}
