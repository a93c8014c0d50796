/*
 * Pins the sealed format: zero-padded ciphertext in 32-byte blocks, then a 32-byte IV, then a
 * 32-byte tag, which the text calls wrap in Base64. Texts are sealed through AESEncrypt256 and
 * opened by two paths: AESDecrypt256 hands back the text, while Open reports an OpenResult.
 * Damaged input is made by decoding a good text, changing its bytes and encoding it again.
 */
using System.Text;
using OrvUtil;

namespace Cipher.Tests;

public sealed class MyCryptTests
{
    private const string Key = "k3y!";

    [Fact]
    public void Rijndael_256_block_matches_the_known_answer()
    {
        var key = Enumerable.Range(0, 32).Select(i => (byte)i).ToArray();
        var iv = Enumerable.Range(0x64, 32).Select(i => (byte)i).ToArray();
        var plain = new byte[32];
        // The text takes 21 UTF-8 bytes, so the last 11 stay zero, which is the padding Seal must
        // add.
        Encoding.UTF8.GetBytes("안녕하세요 hello").CopyTo(plain, 0);

        var sealedBytes = MyCrypt.Seal(Encoding.UTF8.GetBytes("안녕하세요 hello"), key, iv);

        Assert.Equal("7DEF4CF79F050AE768CDCB3045EA45173D0385903A047E42E10179C422F35535", Convert.ToHexString(sealedBytes, 0, 32));
        Assert.Equal(iv, sealedBytes[32..64]);
        Assert.Equal(plain, MyCrypt.Rijndael(false, key, iv, sealedBytes[..32]));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(32, 32)]
    [InlineData(33, 64)]
    public void Text_is_zero_padded_to_whole_blocks_and_the_padding_comes_back(int length, int cipherBytes)
    {
        var text = new string('a', length);

        var sealedText = MyCrypt.AESEncrypt256(text, Key, 32);

        Assert.Equal(cipherBytes + 64, Convert.FromBase64String(sealedText).Length);
        var plain = MyCrypt.AESDecrypt256(sealedText, Key, 32);
        // Opening does not strip the padding: 33 letters need two blocks, so 31 NULs follow them.
        // An empty text has no block at all.
        Assert.Equal(text + new string('\0', cipherBytes - length), plain);
    }

    [Fact]
    public void Each_enciphering_has_a_new_IV_and_both_open()
    {
        var a = MyCrypt.AESEncrypt256("{\"id\":\"x\"}", Key, 32);
        var b = MyCrypt.AESEncrypt256("{\"id\":\"x\"}", Key, 32);

        Assert.NotEqual(a, b);
        Assert.StartsWith("{\"id\":\"x\"}", MyCrypt.AESDecrypt256(a, Key, 32), StringComparison.Ordinal);
        Assert.StartsWith("{\"id\":\"x\"}", MyCrypt.AESDecrypt256(b, Key, 32), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    [InlineData(63)]
    [InlineData(96)]
    [InlineData(127)]
    public void A_changed_byte_in_ciphertext_or_tag_fails_the_tag(int position)
    {
        // Forty letters pad to 64 bytes, so there are 128 in all: ciphertext in 0 to 63, IV in 64
        // to 95, tag in 96 to 127.
        var bytes = Convert.FromBase64String(MyCrypt.AESEncrypt256(new string('z', 40), Key, 32));
        bytes[position] ^= 0x01;
        var forged = Convert.ToBase64String(bytes);

        // A bad tag gives the same empty string as a sealed empty text does; only Open tells the
        // two apart.
        Assert.Equal("", MyCrypt.AESDecrypt256(forged, Key, 32));
        Assert.Equal(OpenResult.BadTag, MyCrypt.Open(forged, Key, 32, out _));
    }

    [Fact]
    public void Wrong_key_fails_the_tag()
    {
        var sealedText = MyCrypt.AESEncrypt256("hello", Key, 32);

        Assert.Equal(OpenResult.BadTag, MyCrypt.Open(sealedText, "other", 32, out _));
    }

    [Theory]
    [InlineData("not base64!")]
    [InlineData("AAAA")]
    [InlineData("")]
    public void Malformed_texts_throw_from_the_classic_call_and_report_from_Open(string text)
    {
        // "AAAA" is valid Base64 but holds 3 bytes, fewer than the 64 that IV and tag take.
        Assert.Throws<FormatException>(() => MyCrypt.AESDecrypt256(text, Key, 32));
        Assert.Equal(OpenResult.Malformed, MyCrypt.Open(text, Key, 32, out _));
    }

    [Fact]
    public void Ciphertext_that_is_not_whole_blocks_is_malformed()
    {
        var bytes = Convert.FromBase64String(MyCrypt.AESEncrypt256("abc", Key, 32));

        // Dropping one of 96 bytes leaves 31 for the ciphertext, which must give Malformed and not
        // BadTag.
        Assert.Equal(OpenResult.Malformed, MyCrypt.Open(Convert.ToBase64String(bytes[1..]), Key, 32, out _));
    }

    [Fact]
    public void The_alias_speaks_the_same_format()
    {
        var sealedText = OrvCrypt.AESEncrypt256("같은 형식", Key, 32);

        Assert.StartsWith("같은 형식", MyCrypt.AESDecrypt256(sealedText, Key, 32), StringComparison.Ordinal);
        Assert.True(OrvCrypt.checkHmac(OrvCrypt.GenerateNewHMAC(Key, [1, 2]), MyCrypt.GenerateNewHMAC(Key, [1, 2])));
    }
}
