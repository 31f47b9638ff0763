using System.Security.Cryptography;
using System.Text;

namespace Kiln;

// The save and settings files' cipher. It is obfuscation, not protection: whoever reads a file back
// range-checks what it finds.
public static partial class KilnStringExtensions
{
    const int KeyIterations = 1000;
    const int KeyBytes = 32;
    const int BlockBytes = 16;

    static readonly string PasswordHash = CipherConfig.Password;
    static readonly string SaltKey = CipherConfig.Salt;
    static readonly string VIKey = CipherConfig.Vector;

    /// <summary>AES-256-CBC of the UTF-8 text, zero-padded to whole blocks, as standard Base64. Empty gives empty.</summary>
    public static string EncryptString(string plainText)
    {
        ArgumentNullException.ThrowIfNull(plainText);
        var plain = Encoding.UTF8.GetBytes(plainText);
        if (plain.Length == 0) return "";
        var padded = new byte[(plain.Length + BlockBytes - 1) / BlockBytes * BlockBytes];
        plain.CopyTo(padded, 0);
        using var aes = CreateCipher();
        return Convert.ToBase64String(aes.EncryptCbc(padded, Encoding.ASCII.GetBytes(VIKey), PaddingMode.None));
    }

    /// <summary>
    /// The inverse of <see cref="EncryptString"/>; trailing NULs (the padding) are dropped.
    /// Text that is not Base64 or not whole blocks throws.
    /// </summary>
    public static string DecryptString(string encryptedText)
    {
        ArgumentNullException.ThrowIfNull(encryptedText);
        var cipher = Convert.FromBase64String(encryptedText);
        if (cipher.Length == 0) return "";
        if (cipher.Length % BlockBytes != 0)
            throw new CryptographicException($"Enciphered length {cipher.Length} is not a whole number of blocks.");
        using var aes = CreateCipher();
        // One call over the whole buffer: every byte is deciphered, never a short read.
        var plain = aes.DecryptCbc(cipher, Encoding.ASCII.GetBytes(VIKey), PaddingMode.None);
        return Encoding.UTF8.GetString(plain).TrimEnd('\0');
    }

    static Aes CreateCipher()
    {
        var aes = Aes.Create();
        aes.Key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(PasswordHash), Encoding.ASCII.GetBytes(SaltKey),
            KeyIterations, HashAlgorithmName.SHA1, KeyBytes);
        return aes;
    }
}
