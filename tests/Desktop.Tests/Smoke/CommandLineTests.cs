/*
 * Checks the command line at two levels: some tests call the parser and the argument normaliser
 * directly, others start the built program with a chosen LANG and read what it prints. Expected
 * texts are literals or come from the text tables of the content folder, loaded once for the
 * class. Exception messages stay English, while the terminal gets the language of the session or,
 * before that, the one saved in the data folder. Help is expected on stdout with exit code 0,
 * mistakes on stderr with 64.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using CharaAlarm.AlarmClock;
using CharaAlarm.App.Content;
using CharaAlarm.Engine.Texts;

namespace CharaAlarm.Desktop.Tests.Smoke;

/// What the program tells the terminal: in the session's language, with the option names as they are.
public sealed class CommandLineTests
{
    static readonly TextTables Tables = TextTables.Load(ContentLocator.Find());
    static TextTable English => Tables.For(DisplayLanguage.English);

    /// <summary>
    /// Each case breaks one rule: a missing value, a value that is no number, a size or angle that
    /// is refused, an unknown option after a good one.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "--quit-after", "soon" }, "not a number of seconds: soon")]
    [InlineData(new[] { "--window-size", "9x9" }, "--window-size wants WIDTHxHEIGHT, e.g. 450x800")]
    [InlineData(new[] { "--notify", "seven" }, "--notify wants a number")]
    [InlineData(new[] { "--camera-angle", "200" }, "--camera-angle wants degrees between 1 and 179: 200")]
    [InlineData(new[] { "--fullscreen", "-x" }, "unknown option -x")]
    public void A_wrong_command_line_is_told_in_English_for_the_log_and_from_the_table_for_the_terminal(string[] args, string english)
    {
        var e = Assert.Throws<OptionException>(() => Options.Parse(args));
        Assert.Equal(english, e.Message);
        // The English table must give the very words of the exception's message, so neither can be
        // changed without the other.
        Assert.Equal(english, e.For(English));
    }

    [Fact]
    public void Every_language_lists_the_same_options_in_its_usage()
    {
        // Pulls the long option names out of a usage text, in order and with repeats. The
        // lookbehind keeps a match from starting inside a word or a run of hyphens, and a value
        // name after the option is left out: "--window-size WIDTHxHEIGHT" gives "--window-size".
        static string Options(string usage) => string.Join(" ", Regex.Matches(usage, @"(?<![\w-])--[a-z-]+").Select(m => m.Value));
        // The local function hides the Options class inside this method, hence the longer name for
        // the class.
        var expected = Options(English[AlarmClock.Options.UsageKey]);
        // Guards the comparison below: if the pattern matched nothing, all languages would agree
        // on an empty list.
        Assert.Contains("--help", expected);
        foreach (var language in DisplayLanguage.All)
            Assert.Equal(expected, Options(Tables.For(language)[AlarmClock.Options.UsageKey]));
    }

    /// <summary>
    /// The last case names a known option without its value, so the message differs from the one
    /// for an unknown option.
    /// </summary>
    [Theory]
    [InlineData("en_GB.UTF-8", new[] { "--help" }, 0, "Usage: chara-alarm [options]")]
    [InlineData("ja_JP.UTF-8", new[] { "--help" }, 0, "使い方: chara-alarm [オプション]")]
    [InlineData("zh_CN.UTF-8", new[] { "--help" }, 0, "用法: chara-alarm [选项]")]
    [InlineData("en_GB.UTF-8", new[] { "--frobnicate" }, 64, "chara-alarm: unknown option --frobnicate")]
    [InlineData("ja_JP.UTF-8", new[] { "--frobnicate" }, 64, "chara-alarm: 不明なオプション --frobnicate")]
    [InlineData("zh_CN.UTF-8", new[] { "--window-size" }, 64, "chara-alarm: --window-size 需要一个值")]
    public async Task The_program_answers_in_the_session_language(string lang, string[] args, int code, string firstLine)
    {
        var (exit, stdout, stderr) = await Run(lang, args);
        Assert.Equal(code, exit);
        // The exit code decides which stream holds the answer.
        var said = code == 0 ? stdout : stderr;
        Assert.Equal(firstLine, said.Split('\n')[0]);
        // a mistake gets its one line and a pointer to --help, not the whole usage
        if (code != 0)
            Assert.Equal([firstLine, Tables.For(SessionLanguage(lang))["cli.see_help"]], said.TrimEnd('\n').Split('\n'));
    }

    [Fact]
    public async Task The_language_chosen_in_the_data_folder_wins_over_the_session()
    {
        var data = Directory.CreateTempSubdirectory("chara-cli-lang-");
        try
        {
            // The store is closed at the end of this statement, before the program opens the same
            // file.
            using (var store = new CharaAlarm.Desktop.Storage.SqliteSettingsStore(Path.Combine(data.FullName, "settings.db"), new Storage.ListLog()))
                store.SetString(CharaAlarm.App.Settings.SettingsKeys.LangSelect, DisplayLanguage.SimplifiedChinese.Code);
            var chinese = Tables.For(DisplayLanguage.SimplifiedChinese);
            // --help stands before --data-dir here, so the program must find the folder's language
            // before it answers the help request. The session is English throughout, so Chinese
            // output can only come from the stored choice.
            Assert.StartsWith("用法: chara-alarm [选项]\n", (await Run("en_GB.UTF-8", ["--help", "--data-dir", data.FullName])).Out);
            Assert.Equal("chara-alarm: " + chinese.Format("cli.unknown_option", "-x"),
                (await Run("en_GB.UTF-8", ["--data-dir", data.FullName, "-x"])).Err.Split('\n')[0]);
            // Compared whole and not by its first line: a mistake in an alarm command gets this
            // single line, without the pointer to --help that follows a wrong main option.
            Assert.Equal("chara-alarm: alarm: " + chinese.Format("cli.alarm.unknown_command", "snooze") + "\n",
                (await Run("en_GB.UTF-8", ["alarm", "snooze", "--data-dir", data.FullName])).Err);
            Assert.StartsWith("用法: chara-alarm alarm", (await Run("en_GB.UTF-8", ["alarm", "--help", "--data-dir", data.FullName])).Out);
        }
        finally { data.Delete(recursive: true); }
    }

    /// <summary>
    /// Gives the exit code and the full text of both streams. The two locale variables removed here
    /// would outrank LANG.
    /// </summary>
    static async Task<(int Code, string Out, string Err)> Run(string lang, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "chara-alarm.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var k in new[] { "LC_ALL", "LC_MESSAGES" }) psi.Environment.Remove(k);
        psi.Environment["LANG"] = lang;
        using var p = Process.Start(psi)!;
        // Reading starts before the wait, so a long usage text can't fill a pipe and block the
        // program.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // After 60 seconds the wait is cancelled, the program killed and the test failed;
        // Assert.Fail throws, so the return is not reached then.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try { await p.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException) { p.Kill(); Assert.Fail("the program did not exit"); }
        return (p.ExitCode, await stdout, await stderr);
    }

    // English and Chinese sessions get their own table, every other one the standard texts
    static DisplayLanguage SessionLanguage(string lang) =>
        lang.StartsWith("en", StringComparison.Ordinal) ? DisplayLanguage.English
        : lang.StartsWith("zh", StringComparison.Ordinal) ? DisplayLanguage.SimplifiedChinese
        : DisplayLanguage.Standard;

    /// <summary>
    /// With the alarm verb present, a data folder given before it moves to the end, so both
    /// spellings read the same: `--data-dir /d alarm list` becomes `alarm list --data-dir /d`.
    /// Without the verb the arguments keep their order.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "/d", "alarm", "list" }, new[] { "alarm", "list", "--data-dir", "/d" })]
    [InlineData(new[] { "alarm", "list", "--data-dir", "/d" }, new[] { "alarm", "list", "--data-dir", "/d" })]
    [InlineData(new[] { "--data-dir", "/d", "--fullscreen" }, new[] { "--data-dir", "/d", "--fullscreen" })]
    public void The_data_folder_may_stand_before_the_alarm_verb(string[] args, string[] read) =>
        Assert.Equal(read, AlarmCommandMode.Normalize(args));
}
