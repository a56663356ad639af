using CharaAlarm.Engine.Headless;

namespace CharaAlarm.Engine.Tests;

public class PlaceholderTests
{
    const string Root = "/content";

    [Fact]
    public void A_content_picture_that_cannot_be_shown_draws_as_the_placeholder_and_a_user_file_as_nothing()
    {
        var host = new HeadlessHost(new DateTime(2024, 1, 1));
        host.Renderer.Exists = path => !path.EndsWith("undecodable.png", StringComparison.Ordinal);
        var assets = host.Game.Assets;
        assets.UsePlaceholders(Root, ["/content/faces/damaged.png", "/content/voices/damaged.ogg"]);

        // found damaged by the catalogue check: named there, not again here
        Assert.Equal("placeholder", assets.LoadSprite("/content/faces/damaged.png")!.Texture.Name);
        Assert.Empty(host.Log.Lines);
        // one the renderer cannot decode: named once
        Assert.Equal("placeholder", assets.LoadSprite("/content/faces/undecodable.png")!.Texture.Name);
        Assert.Equal("placeholder", assets.LoadSprite("/content/faces/undecodable.png", new System.Numerics.Vector4(1, 1, 1, 1))!.Texture.Name);
        Assert.Equal(["Error : picture \"faces/undecodable.png\" cannot be decoded; a placeholder is shown"], host.Log.Lines);
        Assert.Equal("damaged2", assets.LoadSprite("/content/faces/damaged2.png")!.Texture.Name);
        // a photo of the user's that is gone is no content: nothing stands in for it
        Assert.Null(assets.LoadSprite("/data/undecodable.png"));
        // a damaged clip is not handed to the audio device
        Assert.Null(assets.LoadClip("/content/voices/damaged.ogg"));
        Assert.NotNull(assets.LoadClip("/content/voices/sound.ogg"));

        // shared and kept: freeing unused pictures leaves it alone
        var placeholder = assets.Placeholder();
        host.Game.Scenes.Register("A", () => new TestScene(_ => { }));
        host.Game.Scenes.Boot("A");
        host.Frames(2);
        assets.UnloadUnused();
        Assert.Same(placeholder, assets.LoadTexture("/content/faces/damaged.png"));
    }
}
