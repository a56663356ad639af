/*
 * Draws all characters onto one large PNG for checking by eye. Write sizes the surface from Width
 * and Height, lets Draw fill it, then encodes and saves it. Draw places one block per character,
 * and Layered builds each figure from a body layer and a face overlay, as the content pack stores
 * them. The size properties and the positions in Draw use the same constants, so a change to the
 * layout has to be made in both or the drawing runs off the sheet.
 */
using SkiaSharp;

namespace CharaAlarm.ArtGen;

/// A review sheet of the characters: per character one row with every body in every pose (first
/// face), then every face of one pose, shown at full size around the head. The pose whose faces are
/// shown moves on with each character so that all poses are looked at.
/// A figure that touches its canvas edge (and so is probably clipped) gets a red frame.
public static class ContactSheet
{
    const float FigureScale = 0.34f;
    const int Margin = 40, GroupGap = 24, CellGap = 4, HeaderHeight = 64, LabelHeight = 34, RowGap = 48;
    const int FaceCropWidth = 460, FaceCropHeight = 420, FaceGap = 12;

    /// <summary>
    /// The cast drops the fraction, so cells have whole pixel sizes and the widths summed in Width
    /// agree exactly with the steps taken in Draw.
    /// </summary>
    static int CellWidth => (int)(Figure.Width * FigureScale);
    static int CellHeight => (int)(Figure.Height * FigureScale);

    public static int Width
    {
        get
        {
            var bodies = Cast.Characters.Max(c => c.Costumes.Length);
            // A gap follows each cell except the last of its group, hence the subtracted CellGap,
            // and groups are parted by one GroupGap fewer than there are bodies. The row of faces
            // works the same way: eight faces take 8 * (460 + 12) - 12 = 3764 pixels. The wider of
            // the two rows decides.
            var figures = bodies * (Cast.Poses.Length * (CellWidth + CellGap) - CellGap) + (bodies - 1) * GroupGap;
            var faces = Cast.FaceNames.Length * (FaceCropWidth + FaceGap) - FaceGap;
            return 2 * Margin + Math.Max(figures, faces);
        }
    }

    /// <summary>
    /// Top to bottom: name and costume titles, figures, pose labels, faces, face labels, space to
    /// the next block. That is 600 pixels plus CellHeight.
    /// </summary>
    static int CharacterHeight => HeaderHeight + CellHeight + LabelHeight + FaceCropHeight + LabelHeight + RowGap;

    public static int Height => 2 * Margin + Cast.Characters.Length * CharacterHeight;

    /// The pose whose faces are shown for character c.
    public static int FacePose(int c) => c % Cast.Poses.Length;

    public static void Write(string contentRoot, string outPath)
    {
        using var letters = new Lettering(contentRoot);
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException("cannot make the sheet surface");
        Draw(surface.Canvas, letters);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // GetFullPath comes first so that a bare file name resolves to the current directory.
        // GetDirectoryName gives null for a root path, and then there is nothing to create.
        var dir = Path.GetDirectoryName(Path.GetFullPath(outPath));
        if (dir is not null) Directory.CreateDirectory(dir);
        File.WriteAllBytes(outPath, data.ToArray());
    }

    public static void Draw(SKCanvas canvas, Lettering letters)
    {
        canvas.Clear(Ink.Hex(0xFFFFFF));
        var ink = Ink.Hex(0x3A2A40);
        for (var c = 0; c < Cast.Characters.Length; c++)
        {
            var look = Cast.Characters[c];
            float top = Margin + c * CharacterHeight;
            letters.Draw(canvas, look.Name, Margin + 80, top + 44, 38, ink, SKColors.White, 0);

            var x = (float)Margin;
            for (var b = 0; b < look.Costumes.Length; b++)
            {
                var costume = look.Costumes[b];
                var groupWidth = Cast.Poses.Length * (CellWidth + CellGap) - CellGap;
                letters.Draw(canvas, costume.Name, x + groupWidth / 2f, top + HeaderHeight - 8, 24, ink, SKColors.White, 0);
                for (var p = 0; p < Cast.Poses.Length; p++)
                {
                    var cell = SKRect.Create(x, top + HeaderHeight, CellWidth, CellHeight);
                    using var figure = Layered(look, costume, Cast.Poses[p], Expression.Smile);
                    Cell(canvas, figure, cell, b % 2 == 0 ? Ink.Hex(0xF4F1F7) : Ink.Hex(0xEEF4F6));
                    letters.Draw(canvas, $"{p} {Cast.Poses[p].Name}", cell.MidX, cell.Bottom + 26, 20, ink, SKColors.White, 0);
                    x += CellWidth + CellGap;
                }
                // The last pose already moved x on by a CellGap, so only the difference of 20 is
                // added to make the space between bodies exactly GroupGap.
                x += GroupGap - CellGap;
            }

            var pose = FacePose(c);
            // The costume moves on with the character just as the pose does, so character 2 shows
            // its faces in costume 2 and pose 2.
            var body = look.Costumes[c % look.Costumes.Length];
            float faceTop = top + HeaderHeight + CellHeight + LabelHeight;
            for (var f = 0; f < Cast.FaceNames.Length; f++)
            {
                using var figure = Layered(look, body, Cast.Poses[pose], (Expression)f);
                var dest = SKRect.Create(Margin + f * (FaceCropWidth + FaceGap), faceTop, FaceCropWidth, FaceCropHeight);
                // The crop is as large as its destination, so faces appear unscaled. It starts at
                // the top of the canvas and reaches 230 pixels to either side of the figure's
                // centre.
                var src = SKRect.Create(Figure.CenterX - FaceCropWidth / 2f, 0, FaceCropWidth, FaceCropHeight);
                using (var bg = Ink.Fill(Ink.Hex(0xF4F1F7))) canvas.DrawRect(dest, bg);
                canvas.DrawImage(figure, src, dest, new SKSamplingOptions(SKFilterMode.Linear));
                letters.Draw(canvas, $"{pose} {Cast.Poses[pose].Name} / {f} {Cast.FaceNames[f]}", dest.MidX, dest.Bottom + 26, 20,
                    ink, SKColors.White, 0);
            }
        }
    }

    /// The body layer with the face overlay drawn over it, each rendered on its own canvas as the
    /// app receives them.
    static SKImage Layered(CharacterLook look, Costume costume, Pose pose, Expression e)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Figure.Width, Figure.Height, SKColorType.Rgba8888, SKAlphaType.Premul))!;
        var cv = surface.Canvas;
        cv.Clear(SKColors.Transparent);
        using (var body = Render(c => CharacterPainter.BodyLayer(c, look, costume, pose)))
            cv.DrawImage(body, 0, 0);
        // The overlay is drawn even for Smile, which CharacterPainter.Composite leaves out, so a
        // seam between the layers would show here for the first face too.
        using (var face = Render(c => CharacterPainter.FaceOverlay(c, look, pose, e)))
            cv.DrawImage(face, 0, 0);
        return surface.Snapshot();
    }

    /// <summary>
    /// Starts from a transparent canvas so that layers can be stacked. The snapshot outlives the
    /// disposed surface, and the caller must dispose it.
    /// </summary>
    static SKImage Render(Action<SKCanvas> draw)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Figure.Width, Figure.Height, SKColorType.Rgba8888, SKAlphaType.Premul))!;
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        return surface.Snapshot();
    }

    static void Cell(SKCanvas canvas, SKImage figure, SKRect cell, SKColor background)
    {
        using (var bg = Ink.Fill(background)) canvas.DrawRect(cell, bg);
        // The soles should stand on this line: 975 * 0.34 is about 331 pixels below the top of the
        // cell.
        var baseline = cell.Top + CharacterSheet.FeetBaseline * FigureScale;
        using (var line = Ink.Stroke(Ink.Alpha(Ink.Hex(0x4EA8F0), 0.6f), 1.5f))
            canvas.DrawLine(cell.Left, baseline, cell.Right, baseline, line);
        using (var paint = new SKPaint { IsAntialias = true })
            canvas.DrawImage(figure, SKRect.Create(Figure.Width, Figure.Height), cell,
                new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        if (TouchesEdge(figure))
            using (var frame = Ink.Stroke(Ink.Hex(0xE5364B), 4))
                canvas.DrawRect(cell, frame);
    }

    /// Whether anything visible lies on the outermost pixels of the picture.
    public static bool TouchesEdge(SKImage image)
    {
        using var bitmap = SKBitmap.FromImage(image);
        var px = bitmap.GetPixelSpan();
        int w = bitmap.Width, h = bitmap.Height;
        // Pixels take four bytes with alpha last, so pixel (x, y) has its alpha at (y * w + x) * 4
        // + 3. In a picture 10 wide and 5 high, the bottom pixel at x = 2 is read at byte 171.
        // Alpha up to 8 of 255 is ignored as too faint to see.
        for (var x = 0; x < w; x++)
            if (px[x * 4 + 3] > 8 || px[((h - 1) * w + x) * 4 + 3] > 8) return true;
        for (var y = 0; y < h; y++)
            if (px[y * w * 4 + 3] > 8 || px[(y * w + w - 1) * 4 + 3] > 8) return true;
        return false;
    }
}
