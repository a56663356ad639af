namespace CharaAlarm.Engine.Platform;

/// Reads picture files that come from outside (picked or dropped photos, slot files on disk) and
/// writes PNGs. Every call may run on any thread. Reads refuse, with a PictureException, files
/// that are not pictures, truncated beyond use, or too large to decode safely.
public interface IPictureFiles
{
    /// The header only: size as stored and orientation. No pixels are decoded.
    PictureHeader Probe(string path);

    /// Decodes the picture upright (its orientation applied), scaled to cover width × height and
    /// cut to it around the centre, so nothing is stretched. Large photos are decoded downscaled.
    RgbaPicture LoadCovering(string path, int width, int height);

    /// Decodes the picture at its own size, upright.
    RgbaPicture Load(string path);

    /// Writes a PNG (fast compression) to a temporary file beside path and renames it over path,
    /// so an interrupted write leaves the previous file as it was.
    void SavePng(RgbaPicture pixels, string path);
}
