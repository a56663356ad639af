using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.App.Voice;

/// The clips of the spoken time and the birthday greeting, one table per character. The tables
/// name clip files; a clip is decoded the first time it is played, so the clock screen does not
/// wait for 140 clips it may never use.
public sealed class NowTimeSoundManager : Component
{
    public NowTimeSoundData[] data = [];
    public string[] BirthdaySound = [];

    /// One character's 35 time clips, laid out as the reading expects.
    public sealed class NowTimeSoundData
    {
        public int id;
        public string[] sound = [];
    }

    public IAudioClip? TimeClip(int chara, int index)
    {
        var table = data[Chara(chara, data.Length)].sound;
        return index >= 0 && index < table.Length ? Game.Assets.LoadClip(table[index]) : null;
    }

    public IAudioClip? BirthdayClip(int chara) =>
        BirthdaySound.Length == 0 ? null : Game.Assets.LoadClip(BirthdaySound[Chara(chara, BirthdaySound.Length)]);

    // A stored character beyond the tables speaks with the first voice instead of failing.
    int Chara(int chara, int count) => StoredIndex.Fit(this, SettingsKeys.CharaSelect, chara, count);
}
