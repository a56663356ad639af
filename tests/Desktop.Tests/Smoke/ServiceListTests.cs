using System.Reflection;
using CharaAlarm.AlarmClock;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Headless;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Tests.Smoke;

/// Every platform interface is either a service, with a desktop implementation in the one list
/// and a fake in the headless host, or a handle such a service hands out.
public class ServiceListTests
{
    /// Interfaces that are no service of their own: what services hand out or are driven by.
    static readonly Dictionary<Type, string> NotServices = new()
    {
        [typeof(ITexture)] = "a texture the renderer hands out",
        [typeof(IRenderTexture)] = "a render target the renderer hands out",
        [typeof(IAudioClip)] = "a clip the audio device loads",
        [typeof(IPlayback)] = "a playing sound the audio device starts",
        [typeof(ICameraFeed)] = "a feed the camera devices open",
        [typeof(ISettingsHealth)] = "what the settings store says of itself",
        [typeof(IFrameDriver)] = "the game as the desktop loop drives it",
    };

    static IEnumerable<Type> PlatformInterfaces() =>
        typeof(IRenderer).Assembly.GetTypes().Where(t => t.IsInterface && t.Namespace == typeof(IRenderer).Namespace);

    /// The frame's own backends, set as required members wherever a game is made.
    static HashSet<Type> Required() =>
        typeof(GameServices).GetProperties().Where(p => p.GetCustomAttribute<System.Runtime.CompilerServices.RequiredMemberAttribute>() != null)
            .Select(p => p.PropertyType).ToHashSet();

    [Fact]
    public void Every_platform_service_has_a_desktop_implementation_and_a_headless_fake()
    {
        var required = Required();
        Assert.Contains(typeof(IRenderer), required);
        var desktop = DesktopServices.All.Select(e => e.Service).ToList();
        var host = new HeadlessHost(new DateTime(2024, 5, 1, 7, 0, 0));

        var problems = new List<string>();
        foreach (var type in PlatformInterfaces().Where(t => !required.Contains(t) && !NotServices.ContainsKey(t)))
        {
            if (!desktop.Contains(type)) problems.Add(type.Name + ": no desktop implementation in DesktopServices.All");
            if (host.Services.Get(type) == null) problems.Add(type.Name + ": no fake in the headless host");
        }
        foreach (var type in desktop.GroupBy(t => t).Where(g => g.Count() > 1).Select(g => g.Key))
            problems.Add(type.Name + ": listed twice in DesktopServices.All");
        foreach (var type in desktop.Where(t => required.Contains(t) || NotServices.ContainsKey(t) || !PlatformInterfaces().Contains(t)))
            problems.Add(type.Name + ": in DesktopServices.All but not an optional platform service");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
