/*
 * Compares the project's own Sha256 with the platform's over texts of telling lengths, and then
 * with fixed digests, so that the result does not rest on the platform alone.
 */
using System.Text;
using CharaAlarm.Desktop.Instance;

namespace CharaAlarm.Desktop.Tests.Instance;

public sealed class Sha256Tests
{
    public static TheoryData<string> Inputs()
    {
        // Padding adds one byte and an 8-byte length: 55 + 9 = 64 just fills a block, while 56
        // spills into a second. The same happens between 119 and 120. The non-ASCII paths have
        // more bytes than characters.
        var data = new TheoryData<string> { "", "abc", "/home/user/.local/share/chara-alarm", "/tmp/データ/目覚まし時計", "/home/jöhn/Ünïcode 🐱/data" };
        // lengths either side of where the padding needs a second block, and of whole blocks
        foreach (int n in new[] { 1, 55, 56, 57, 63, 64, 65, 119, 120, 127, 128, 129, 1000 })
            data.Add(new string((char)('a' + n % 26), n));
        return data;
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Digests_match_the_systems_SHA256(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        Assert.Equal(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes)), Convert.ToHexString(Sha256.HashData(bytes)));
    }

    [Fact]
    public void Digests_match_the_published_test_vectors()
    {
        Assert.Equal("e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855", Convert.ToHexStringLower(Sha256.HashData([])));
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Convert.ToHexStringLower(Sha256.HashData("abc"u8)));
        // This text is 56 bytes long, so its padding needs a second block.
        Assert.Equal("248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1",
            Convert.ToHexStringLower(Sha256.HashData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq"u8)));
    }
}
