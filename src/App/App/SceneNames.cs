/*
 * Gathers the scene names as compile-time constants, usable even as case labels.
 */
namespace CharaAlarm.App.App;

public static class SceneNames
{
    public const string Startup = "Startup";
    public const string Main = "Main";
    public const string Camera = "Camera";
}
