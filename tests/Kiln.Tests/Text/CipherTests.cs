/*
 * Checks that enciphered text has the expected length, deciphers to the same text and agrees with
 * output made outside .NET. The plain bytes are filled up with zeros to whole 16-byte blocks,
 * which decides both the lengths and the loss of trailing NULs. KilnUtils offers the same pair of
 * methods and must give identical results.
 */
using System.Security.Cryptography;
using System.Text;

namespace Kiln.Tests.Text;

public class CipherTests
{
    /// <summary>
    /// Reads from the test's output directory, so the fixture files have to be copied there by the
    /// build.
    /// </summary>
    static string Fixture(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", name), Encoding.UTF8);

    /// <summary>
    /// Base64 writes 4 characters for each started group of 3 bytes: 16 bytes give 6 groups and 24
    /// characters, 32 bytes give 11 groups and 44. Empty text stays empty and gets no block.
    /// </summary>
    [Theory]
    [InlineData(16, 24)]   // a whole block gets no padding
    [InlineData(17, 44)]   // 17 bytes pad to 32: 44 Base64 characters
    [InlineData(1, 24)]
    [InlineData(0, 0)]
    public void EncipheredLengthIsWholeBlocks(int plainBytes, int base64Chars)
    {
        var text = new string('a', plainBytes);
        var enciphered = KilnStringExtensions.EncryptString(text);
        Assert.Equal(base64Chars, enciphered.Length);
        Assert.Equal(text, KilnStringExtensions.DecryptString(enciphered));
    }

    [Theory]
    [InlineData("{\"stars\":12,\"Language\":3}")]
    [InlineData("Éloïse ★ 中文 한국어 日本語 Русский")]   // multi-byte UTF-8 across block edges
    [InlineData("ends in a line feed\n")]
    public void RoundTripGivesTheTextBack(string text)
    {
        var once = KilnStringExtensions.EncryptString(text);
        Assert.Equal(once, KilnStringExtensions.EncryptString(text));   // fixed vector: same file text every save
        Assert.Equal(text, KilnStringExtensions.DecryptString(once));
        Assert.Equal(text, KilnUtils.DecryptString(KilnUtils.EncryptString(text)));
        Assert.Equal(once, KilnUtils.EncryptString(text));
    }

    [Fact]
    public void TrailingNulsDoNotSurvive()
    {
        // NULs at the end of the text look the same as the padding, so deciphering cuts them off
        // with it.
        Assert.Equal("abc", KilnStringExtensions.DecryptString(KilnStringExtensions.EncryptString("abc\0\0")));
    }

    [Fact]
    public void DeciphersWhatAnIndependentImplementationEnciphered()
    {
        // Made once with OpenSSL (aes-256-cbc, -nopad over zero padding) and a PBKDF2-HMAC-SHA1 key from Python's hashlib.
        var plain = Fixture("cipher-interop.plain.txt");
        // Trim drops a line break at the end of the Base64 file. The plain file is compared
        // untrimmed, so its white space counts.
        var enciphered = Fixture("cipher-interop.b64").Trim();
        Assert.Equal(plain, KilnStringExtensions.DecryptString(enciphered));
        Assert.Equal(enciphered, KilnStringExtensions.EncryptString(plain));
    }

    [Fact]
    public void BadInputFailsToTheCaller()
    {
        Assert.Throws<FormatException>(() => KilnStringExtensions.DecryptString("not base64!"));
        // 20 bytes are valid Base64 but not a multiple of the 16-byte block, so this failure comes
        // from the cipher and not from the decoder.
        Assert.Throws<CryptographicException>(() => KilnStringExtensions.DecryptString(Convert.ToBase64String(new byte[20])));
        Assert.Throws<ArgumentNullException>(() => KilnStringExtensions.DecryptString(null!));
    }
}
