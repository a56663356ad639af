using System.Runtime.CompilerServices;
using CharaAlarm.App.App;
using CharaAlarm.App.Content;
using CharaAlarm.Engine.Core;

namespace CharaAlarm.App.Settings;

/// Switches the display language. Every text of a screen is taken from the table when the screen
/// is built, so a new choice is stored and the clock screen loaded again in it, at once; the
/// settings menu opens again on the reloaded screen, where the user made the choice.
public sealed class LanguageChooser : Component
{
    public TextTables? Tables;
    // the games whose reloaded clock screen opens its settings menu once it starts
    static readonly ConditionalWeakTable<Game, object> reopenMenu = new();

    /// The language shown now.
    public DisplayLanguage Current => DisplayLanguage.Find(Game.Texts.Language) ?? DisplayLanguage.Standard;

    public void Choose(DisplayLanguage language)
    {
        LanguageSetting.Choose(Game.Settings, language);
        if (language == Current || Tables == null) return;
        Game.Log.Write("display language: " + language.Code);
        Game.Texts = Tables.For(language);
        reopenMenu.AddOrUpdate(Game, this);
        Game.Scenes.LoadScene(SceneNames.Main);
    }

    protected override void Start()
    {
        if (!reopenMenu.Remove(Game)) return;
        GetComponent<ClockSettingsUiScript>()?.OnCallMenu();
    }
}
