/*
 * Runs `chara-alarm alarm` command lines against an alarm book held in memory and compares the
 * replies: exit code, output, error text and whether the book changed. The clock stands at Friday
 * 10:00 in Tokyo, so the expected ring times are fixed. xUnit builds a new instance for each test
 * case, so a case starts from alarm 1 at 06:45, switched on, and the first alarm it adds gets the
 * id 2. Within a test the commands build on one another, so their order matters.
 */
using System.Text.RegularExpressions;
using CharaAlarm.App.Alarms;
using CharaAlarm.App.Content;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Tests.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Headless;
using Microsoft.Extensions.Time.Testing;

namespace CharaAlarm.App.Tests.Alarms;

/// `chara-alarm alarm …` on a book, as a process of its own or the window runs it.
public sealed class AlarmCommandTests
{
    static readonly TimeZoneInfo Tokyo = TimeZoneInfo.FindSystemTimeZoneById("Asia/Tokyo");
    static readonly DateTimeOffset Friday10 = new(2027, 1, 8, 1, 0, 0, TimeSpan.Zero);   // Fri 10:00 in Tokyo

    /// <summary>
    /// The seed names just the time and the switch of alarm 1. Its days and voice come out as daily
    /// and voice 1 in the list test.
    /// </summary>
    readonly MemorySettingsStore store = SettingsHost.StoreWith(
        (SettingsKeys.AlarmKey, DateValue.Encode(new DateTime(2027, 1, 9, 6, 45, 0))), (SettingsKeys.AlSwitchKey, SwitchValue.On));
    readonly AlarmBook book;

    public AlarmCommandTests()
    {
        // The book reads its time from this provider while Run passes the instant and zone as
        // arguments. Both must name the same moment, or the book and the command would disagree on
        // which ring is next.
        var time = new FakeTimeProvider(Friday10);
        time.SetLocalTimeZone(Tokyo);
        book = new AlarmBook(store, new RecordingLog(), time);
    }

    static readonly TextTables Tables = TextTables.Load(null);

    /// <summary>
    /// English is fixed here so the expected error lines do not depend on the language of the
    /// machine.
    /// </summary>
    AlarmCommand.Reply Run(params string[] args) => AlarmCommand.Run(args, book, Friday10, Tokyo, Tables.For(DisplayLanguage.English));

    /// <summary>
    /// One long story on one book: the ids 2 and 3 handed out at the start are used down to the
    /// last line.
    /// </summary>
    [Fact]
    public void Add_set_skip_list_next_and_remove()
    {
        Assert.Equal(new AlarmCommand.Reply(0, "2\n", "", true), Run("add", "07:30", "--days", "weekdays", "--voice", "3"));
        Assert.Equal("3\n", Run("add", "09:00", "--off").Output);
        Assert.True(Run("set", "3", "11:15", "--days", "sat,sun", "--voice", "random", "--on").Changed);
        Assert.Equal(0, Run("skip", "1").Code);

        // The columns are split by tabs: id, time, days, switch, skip mark, voice. Alarm 3 was
        // given "sat,sun" and reads back as "weekend", so a set of days that has a name is listed
        // by that name.
        Assert.Equal("1\t06:45\tdaily\ton\tskip-next\tvoice 1\n2\t07:30\tweekdays\ton\t-\tvoice 3\n3\t11:15\tweekend\ton\t-\tvoice random\n",
            Run("list").Output);
        using (var json = System.Text.Json.JsonDocument.Parse(Run("list", "--json").Output))
        {
            // Alarm 1 would ring on Saturday the 9th at 06:45, today's 06:45 being past. The skip
            // drops that ring, so "next" is Sunday the 10th.
            var first = json.RootElement[0];
            Assert.Equal(3, json.RootElement.GetArrayLength());
            Assert.Equal(("06:45", "daily", true, true, "1", "2027-01-10T06:45:00+09:00"),
                (first.GetProperty("time").GetString(), first.GetProperty("days").GetString(), first.GetProperty("enabled").GetBoolean(),
                 first.GetProperty("skipNext").GetBoolean(), first.GetProperty("voice").GetString(), first.GetProperty("next").GetString()));
        }

        // Saturday 06:45 is skipped; the weekend alarm at 11:15 on Saturday comes first
        Assert.Equal("2027-01-09T11:15:00+09:00 3\n", Run("next").Output);
        // With alarm 3 off and the skip undone, alarm 1 on Saturday 06:45 comes first again; alarm
        // 2 rings on weekdays and waits until Monday.
        Assert.Equal(0, Run("off", "3").Code);
        Assert.Equal(0, Run("skip", "1", "--undo").Code);
        Assert.Equal("2027-01-09T06:45:00+09:00 1\n", Run("next").Output);

        // the desktop entry's action skips whichever rings next
        Assert.Equal(0, Run("skip", "next").Code);
        // Alarm 1 was the next to ring, so it took the skip and moves on to Sunday 06:45, still
        // ahead of alarm 2 on Monday.
        Assert.Equal("2027-01-10T06:45:00+09:00 1\n", Run("next").Output);
        Assert.Equal(0, Run("skip", "1", "--undo").Code);
        Assert.Equal(0, Run("remove", "2").Code);
        Assert.Null(book.Find(2));
        Run("off", "1");
        Run("off", "3");
        // Having nothing to ring is an answer for `next`, so "none" goes to the output, though
        // with code 1. For `skip next` it is a failure, and the text goes to the error side.
        Assert.Equal(new AlarmCommand.Reply(1, "none\n", ""), Run("next"));
        Assert.Equal(new AlarmCommand.Reply(1, "", "chara-alarm: alarm: no alarm is on: there is no ring to skip\n"), Run("skip", "next"));
    }

    /// <summary>
    /// The expected line comes first because the params array takes the rest; the last case passes
    /// no arguments at all. The bad times cover hours and minutes out of range, a one-digit minute,
    /// a three-digit hour, a sign, a leading space and full-width digits.
    /// </summary>
    [Theory]
    [InlineData("chara-alarm: alarm: bad time \"24:00\" (H:MM or HH:MM, 00:00-23:59)", "add", "24:00")]
    [InlineData("chara-alarm: alarm: bad time \"7:60\" (H:MM or HH:MM, 00:00-23:59)", "add", "7:60")]
    [InlineData("chara-alarm: alarm: bad time \"7\" (H:MM or HH:MM, 00:00-23:59)", "add", "7")]
    [InlineData("chara-alarm: alarm: bad time \"\" (H:MM or HH:MM, 00:00-23:59)", "add", "")]
    [InlineData("chara-alarm: alarm: bad time \"7:5\" (H:MM or HH:MM, 00:00-23:59)", "add", "7:5")]
    [InlineData("chara-alarm: alarm: bad time \"007:30\" (H:MM or HH:MM, 00:00-23:59)", "add", "007:30")]
    [InlineData("chara-alarm: alarm: bad time \"7:30:00\" (H:MM or HH:MM, 00:00-23:59)", "add", "7:30:00")]
    [InlineData("chara-alarm: alarm: bad time \" 7:30\" (H:MM or HH:MM, 00:00-23:59)", "add", " 7:30")]
    [InlineData("chara-alarm: alarm: bad time \"+7:30\" (H:MM or HH:MM, 00:00-23:59)", "add", "+7:30")]
    [InlineData("chara-alarm: alarm: bad time \"７:３０\" (H:MM or HH:MM, 00:00-23:59)", "add", "７:３０")]
    [InlineData("chara-alarm: alarm: bad time \"7.30\" (H:MM or HH:MM, 00:00-23:59)", "set", "1", "7.30")]
    [InlineData("chara-alarm: alarm: bad time \"25:00\" (H:MM or HH:MM, 00:00-23:59)", "set", "1", "25:00")]
    [InlineData("chara-alarm: alarm: bad days \"mon,funday\" (mon,tue,… or weekdays, weekend, daily)", "add", "07:30", "--days", "mon,funday")]
    [InlineData("chara-alarm: alarm: bad voice \"6\" (1-5 or random)", "set", "1", "--voice", "6")]
    [InlineData("chara-alarm: alarm: unknown option \"--on\"", "add", "07:30", "--on")]
    [InlineData("chara-alarm: alarm: no alarm with the id \"9\"; see chara-alarm alarm list", "off", "9")]
    [InlineData("chara-alarm: alarm: no alarm with the id \"-1\"; see chara-alarm alarm list", "set", "-1", "07:00")]
    [InlineData("chara-alarm: alarm: alarm 1 is the settings card's alarm: it can be switched off, not removed", "remove", "1")]
    [InlineData("chara-alarm: alarm: unknown command \"snooze\"; see chara-alarm alarm --help", "snooze")]
    [InlineData("chara-alarm: alarm: Usage: chara-alarm alarm on ID", "on")]
    [InlineData("chara-alarm: alarm: a command is missing; see chara-alarm alarm --help")]
    public void A_usage_error_is_one_line_exit_64_and_changes_nothing(string line, params string[] args)
    {
        // The count of store writes is compared before and after, which also catches a `set` that
        // saves part of its change to alarm 1 before it refuses the rest.
        int before = store.Writes;
        var reply = Run(args);
        Assert.Equal(new AlarmCommand.Reply(64, "", line + "\n"), reply);
        Assert.Equal(before, store.Writes);
    }

    [Theory]
    [InlineData("7:30", "07:30")]
    [InlineData("07:30", "07:30")]
    [InlineData("0:00", "00:00")]
    [InlineData("9:05", "09:05")]
    [InlineData("23:59", "23:59")]
    public void Add_and_set_take_the_hour_with_one_or_two_digits(string typed, string stored)
    {
        Assert.Equal(new AlarmCommand.Reply(0, "2\n", "", true), Run("add", typed));
        // Whatever was typed, the book holds a two-digit hour: "7:30" is kept as "07:30".
        Assert.Equal(stored, book.Find(2)!.TimeText);
        Assert.Equal(0, Run("set", "1", typed, "--on").Code);
        Assert.Equal(stored, book.First().TimeText);
    }

    [Fact]
    public void Json_reads_as_plain_text()
    {
        Run("add", "7:30", "--days", "mon");
        var list = Run("list", "--json").Output;
        Assert.Contains("\"next\":\"2027-01-09T06:45:00+09:00\"", list);
        Assert.DoesNotContain("\\u", list);
        Assert.Equal(new AlarmCommand.Reply(0, "{\"id\":1,\"next\":\"2027-01-09T06:45:00+09:00\"}\n", ""), Run("next", "--json"));
        Run("off", "1");
        Run("off", "2");
        // With no ring left the output is the JSON word null, so a script can still parse it; the
        // code 1 tells the two cases apart.
        Assert.Equal(new AlarmCommand.Reply(1, "null\n", ""), Run("next", "--json"));
    }

    [Theory]
    [InlineData("list"), InlineData("add"), InlineData("set"), InlineData("on"), InlineData("off"), InlineData("skip"),
     InlineData("remove"), InlineData("next")]
    public void Help_for_each_command_is_its_usage_line_and_changes_nothing(string verb)
    {
        // The "1" before the help flag would make `off 1` a real change and `add 1` a bad time.
        // Help has to win over both: code 0, no error and no write.
        int before = store.Writes;
        foreach (var help in new[] { "--help", "-h" })
        {
            var reply = Run(verb, "1", help);
            Assert.Equal((0, ""), (reply.Code, reply.Error));
            Assert.StartsWith("Usage: chara-alarm alarm " + verb, reply.Output);
            Assert.EndsWith("\n", reply.Output);
            Assert.DoesNotContain("\n", reply.Output.TrimEnd('\n'));
            // the overview names every command
            Assert.Contains(" " + verb + " ", Run("--help").Output);
        }
        Assert.Equal(before, store.Writes);
    }

    /// <summary>
    /// Syntax boils a usage text down to its commands and options, in order. A line without a
    /// command adds an empty entry, so the translations must also match line for line. An option
    /// counts when no word character or dash stands before it, and .NET takes Japanese letters for
    /// word characters, so a translation must set options apart from its words.
    /// </summary>
    [Fact]
    public void Every_language_speaks_its_own_words_around_the_same_commands_and_options()
    {
        // each line's command and every option named anywhere
        static string Syntax(string usage) =>
            string.Join(" ", usage.Split('\n').Select(l => Regex.Match(l, @"^  ([a-z]+)").Groups[1].Value)
                .Concat(Regex.Matches(usage, @"(?<![\w-])--[a-z-]+").Select(m => m.Value)));
        var english = Syntax(Tables.For(DisplayLanguage.English)["cli.alarm.usage"]);
        foreach (var language in DisplayLanguage.All)
        {
            var texts = Tables.For(language);
            Assert.Equal(english, Syntax(texts["cli.alarm.usage"]));
            // Called directly, since Run is bound to the English texts. The "chara-alarm: alarm: "
            // in front stays the same in each language.
            var bad = AlarmCommand.Run(["add", "25:00"], book, Friday10, Tokyo, texts);
            Assert.Equal("chara-alarm: alarm: " + texts.Format("cli.alarm.bad_time", "25:00") + "\n", bad.Error);
            Assert.Equal(texts.Format("cli.alarm.usage_of", "chara-alarm alarm next [--json]") + "\n",
                AlarmCommand.Run(["next", "--help"], book, Friday10, Tokyo, texts).Output);
        }
        // The loop compares the tables with one another; this line pins that the standard table is
        // the Japanese one.
        Assert.StartsWith("使い方: chara-alarm alarm", Tables.Standard["cli.alarm.usage"]);
    }
}
