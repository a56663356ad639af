/*
 * Checks the desktop entry, the metainfo and the icons in the repository's packaging folder
 * against AppIdentity, without installing anything. Most tests parse a file directly through a
 * path from Packaging. The validator test and the version test start a program through Run and
 * judge its exit code and output.
 */
using System.Diagnostics;
using System.Xml.Linq;
using CharaAlarm.Desktop.Imaging;
using CharaAlarm.Desktop.Installation;

namespace CharaAlarm.Desktop.Tests.Installation;

/// The files under packaging/ that a desktop reads: the names in them must be the app's own, and
/// the desktop's validators must accept them.
public class PackagingFilesTests
{
    /// <summary>
    /// Walks up from the test's output folder until a folder holds CharaAlarm.slnx, then appends
    /// packaging and the given parts. The tests therefore need to run from inside the repository
    /// tree.
    /// </summary>
    static string Packaging(params string[] parts)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "CharaAlarm.slnx"))) return Path.Combine([d.FullName, "packaging", .. parts]);
        throw new InvalidOperationException("repository root not found");
    }

    /// <summary>
    /// Both paths are worked out when the class is first used, so a missing repository root fails
    /// the tests before their bodies run.
    /// </summary>
    static readonly string DesktopFile = Packaging(AppIdentity.Id + ".desktop");
    static readonly string Metainfo = Packaging(AppIdentity.Id + ".metainfo.xml");

    /// <summary>
    /// Each line is cut at its first equals sign, so a value may contain more of them: "Exec=a
    /// --b=c" gives the key Exec and the value "a --b=c". A key that appears twice in the main
    /// group makes ToDictionary throw.
    /// </summary>
    [Fact]
    public void The_desktop_entry_names_the_app_id_for_its_icon_and_window_class()
    {
        // the main group only: the actions' groups have keys of their own
        var entry = File.ReadAllLines(DesktopFile).TakeWhile(l => !l.StartsWith("[Desktop Action", StringComparison.Ordinal))
            .Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
        Assert.Equal(AppIdentity.Id, entry["Icon"]);
        Assert.Equal(AppIdentity.Id, entry["StartupWMClass"]);
        Assert.Equal(AppIdentity.Command, entry["Exec"]);
        Assert.Equal("true", entry["X-GNOME-UsesNotifications"]);
        // skip the next alarm and open, through the command line
        var text = File.ReadAllText(DesktopFile);
        // Compared as a whole, so the order of the actions and the closing semicolon count.
        Assert.Equal("skip-next-alarm;open;", entry["Actions"]);
        Assert.Contains("[Desktop Action skip-next-alarm]\nName=Skip the next alarm\nName[ja]=次の1回だけ休む\nExec=chara-alarm alarm skip next\n", text);
    }

    /// <summary>
    /// The release is the first one in document order, not the highest number, so a new entry has
    /// to go on top of the list.
    /// </summary>
    [Fact]
    public void The_metainfo_describes_this_build()
    {
        var doc = XDocument.Load(Metainfo).Root!;
        Assert.Equal(AppIdentity.Id, doc.Element("id")!.Value);
        Assert.Equal(AppIdentity.Id + ".desktop", doc.Element("launchable")!.Value);
        Assert.Equal(AppIdentity.Command, doc.Element("provides")!.Element("binary")!.Value);
        // the newest release is the version the build reports: a version bump needs its release entry
        Assert.Equal(AppIdentity.Version, doc.Element("releases")!.Elements("release").First().Attribute("version")!.Value);
    }

    /// <summary>
    /// UserInstallTests lists the same sizes for the installed icons; a size added here belongs
    /// there too.
    /// </summary>
    [Theory]
    [InlineData(16)] [InlineData(22)] [InlineData(24)] [InlineData(32)] [InlineData(36)] [InlineData(48)] [InlineData(64)]
    [InlineData(72)] [InlineData(96)] [InlineData(128)] [InlineData(192)] [InlineData(256)] [InlineData(512)]
    public void Every_icon_size_a_desktop_asks_for_is_there_at_its_size(int size)
    {
        // The picture is decoded so that its real dimensions are compared, not just the name of
        // the folder it lies in.
        var icon = SkiaImageCodec.Decode(Packaging("icons", "hicolor", $"{size}x{size}", "apps", AppIdentity.Id + ".png"));
        Assert.NotNull(icon);
        Assert.Equal((size, size), (icon!.Width, icon.Height));
    }

    [Fact]
    public void The_scalable_icon_is_an_svg_of_the_same_picture()
    {
        var svg = XDocument.Load(Packaging("icons", "hicolor", "scalable", "apps", AppIdentity.Id + ".svg")).Root!;
        Assert.Equal("svg", svg.Name.LocalName);
        // More than ten paths are asked for, so an SVG that merely wraps a bitmap does not pass.
        // LocalName is used because SVG elements carry a namespace.
        Assert.True(svg.Descendants().Count(e => e.Name.LocalName == "path") > 10, "the SVG holds no drawing");
    }

    [SkippableTheory]
    [InlineData("desktop-file-validate", "desktop-file-utils")]
    [InlineData("appstreamcli", "appstream")]
    public void The_desktop_validators_accept_the_files(string tool, string package)
    {
        // Looks in two fixed places and not through PATH; the first that exists is used.
        var path = new[] { "/usr/bin/" + tool, "/usr/local/bin/" + tool }.FirstOrDefault(File.Exists);
        Skip.If(path == null, $"{tool} is not installed (Debian package {package})");
        // The two tools take different arguments and check different files. With --no-net the
        // result does not depend on a network connection.
        var (code, output) = tool == "appstreamcli" ? Run(path!, "validate", "--no-net", Metainfo) : Run(path!, DesktopFile);
        Assert.True(code == 0, $"{tool}: {output}");
    }

    [Fact]
    public void The_version_option_prints_the_build_version_and_exits_0()
    {
        var (code, output) = Run("dotnet", Path.Combine(AppContext.BaseDirectory, "chara-alarm.dll"), "--version");
        Assert.Equal(0, code);
        // Run joins stdout and stderr, so a warning on either stream breaks this equality.
        Assert.Equal("chara-alarm " + AppIdentity.Version, output.Trim());
        // Three plain numbers only: "1.2.3" passes, "1.2.3-beta" does not.
        Assert.Matches(@"^\d+\.\d+\.\d+$", AppIdentity.Version);
    }

    static (int Code, string Output) Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Reading starts before the wait, so a program that prints a lot cannot block on a full
        // pipe.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), program + " hung");
        return (p.ExitCode, output.Result + errors.Result);
    }
}
