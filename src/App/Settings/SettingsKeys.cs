namespace CharaAlarm.App.Settings;

/// Every key of the settings store and the default each reader passes for it.
/// Keys are case-sensitive; every reader of a key uses the same default.
public static class SettingsKeys
{
    /// Text, date value: the next moment the alarm rings.
    public const string AlarmKey = "AlarmKey";
    /// Text, date value: the user's birthday (month and day are used).
    public const string BirthdayKey = "BirthdayKey";
    /// Integer, switch value: alarm on or off.
    public const string AlSwitchKey = "AlSwitchKey";
    /// Integer, switch value: birthday greeting on or off.
    public const string BirSwitchKey = "BirSwitchKey";
    /// Integer: character index, 0–3.
    public const string CharaSelect = "CHARA_SELECT";
    /// Integer: body (costume) index.
    public const string BodySelect = "BODY_SELECT";
    /// Integer: pose index.
    public const string PoseSelect = "POSE_SELECT";
    /// Integer: face index.
    public const string FaceSelect = "FACE_SELECT";
    /// Integer: alarm voice, 0–4 = voice 1–5 of the current character, 5 = random.
    public const string VoSelect = "VO_SELECT";
    /// Integer: announcement interval in minutes, 0 (off), 1, 5, 10, 15, 30.
    public const string YomiSelect = "YOMI_SELECT";
    /// Integer: id of the chosen built-in background.
    public const string BgSelect = "BG_SELECT";
    /// Integer: 1 = photo background shown; anything else = built-in background.
    public const string BgSwitchKey = "BgSwitchKey";
    /// Integer: clock colour index, 0 = the default colour.
    public const string ColorSelect = "COLOR_SELECT";
    /// Integer: 1 once the photo slots hold the sample picture.
    public const string Syokai = "Syokai";
    /// Float: horizontal world position of the photo list's content.
    public const string ScrollPos = "ScrollPos";
    /// Text: the display language's code ("std", "ja", "en", "zh-Hans"); absent until the user chooses.
    public const string LangSelect = "LANG_SELECT";

    /// Text: the ids of the alarms after the first, in list order ("2,3,7").
    public const string AlarmIdsKey = "AlarmIdsKey";
    /// Integer: the id the next added alarm gets; ids are never given twice.
    public const string AlarmNextIdKey = "AlarmNextIdKey";
    /// Text, prefix of one entry per alarm (AlarmRowKey + id): see AlarmRowText. The first alarm's
    /// entry holds only its days and skip; without it the first alarm rings daily.
    public const string AlarmRowKey = "AlarmRowKey";

    /// 2000-01-01 00:00:00 as a plain wall-clock value (kind 0), i.e. its tick count.
    /// "Local time" here means the wall clock of whatever zone the device is in: the readers use
    /// only the components (alarm 00:00, birthday 01月01日), which a kind-0 text yields in every
    /// zone. A kind-2 text would depend on the zone at the moment it was made, so the default
    /// could not be a constant and would still decode to the same components.
    public const string DefaultDateText = "630822816000000000";

    public const string AlarmKeyDefault = DefaultDateText;
    public const string BirthdayKeyDefault = DefaultDateText;
    public const int AlSwitchKeyDefault = SwitchValue.Off;
    public const int BirSwitchKeyDefault = SwitchValue.Off;
    public const int CharaSelectDefault = 0;
    public const int BodySelectDefault = 0;
    public const int PoseSelectDefault = 0;
    public const int FaceSelectDefault = 0;
    public const int VoSelectDefault = 0;
    public const int YomiSelectDefault = 0;
    public const int BgSelectDefault = 0;
    public const int BgSwitchKeyDefault = 0;
    public const int ColorSelectDefault = 0;
    public const int SyokaiDefault = 0;
    public const float ScrollPosDefault = 0f;
    public const string AlarmIdsKeyDefault = "";
    public const int AlarmNextIdKeyDefault = 2;
    public const string LangSelectDefault = "";
}
