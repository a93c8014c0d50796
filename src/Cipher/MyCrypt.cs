using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Parameters;

namespace OrvUtil;

/// <summary>
/// The envelope every request and reply travels in: Rijndael with a 256-bit block and key in CBC
/// mode over the zero-padded UTF-8 text, then the IV, then an HMAC-SHA256 tag of the ciphertext,
/// all as one Base64 text. The key is SHA-256 of the shared server key. Any thread.
/// </summary>
public static class MyCrypt
{
    /// <summary>Length of the tag in bytes.</summary>
    public const int HMAC_SIZE = 32;

    /// <summary>The block length; every caller passes it as the IV size.</summary>
    public const int BLOCK_SIZE = 32;

    /// <summary>SHA-256 of the UTF-8 bytes of <paramref name="pw"/>: the cipher key and the tag key.</summary>
    public static byte[] getSha256Hash(string pw) => SHA256.HashData(Encoding.UTF8.GetBytes(pw));

    /// <summary>Fills the array from the system's secure generator (a clock-seeded one repeats within a tick).</summary>
    public static void setRandIV(byte[] arrIV) => RandomNumberGenerator.Fill(arrIV);

    /// <summary>HMAC-SHA256 of <paramref name="challenge"/> keyed with SHA-256 of <paramref name="pw"/>.</summary>
    public static byte[] GenerateNewHMAC(string pw, byte[] challenge) => HMACSHA256.HashData(getSha256Hash(pw), challenge);

    /// <summary>True when both tags agree in every byte; the time taken does not depend on where they differ.</summary>
    public static bool checkHmac(byte[] hmac, byte[] checkHmac) => CryptographicOperations.FixedTimeEquals(hmac, checkHmac);

    /// <summary>The enciphered Base64 text of <paramref name="Input"/> under <paramref name="key"/>, with a fresh IV.</summary>
    public static string AESEncrypt256(string Input, string key, int ivSize)
    {
        ArgumentNullException.ThrowIfNull(Input);
        var iv = new byte[ivSize];
        setRandIV(iv);
        return Convert.ToBase64String(Seal(Encoding.UTF8.GetBytes(Input), getSha256Hash(key), iv));
    }

    /// <summary>
    /// The deciphered text, NUL padding kept; "" when the tag does not match. A text that is not
    /// Base64 or is shorter than the IV and the tag throws <see cref="FormatException"/>.
    /// </summary>
    public static string AESDecrypt256(string Input, string key, int ivSize) =>
        Open(Input, key, ivSize, out var plain) switch
        {
            OpenResult.Ok => plain,
            OpenResult.BadTag => "",
            _ => throw new FormatException("the enciphered text is not Base64 of at least the IV and the tag"),
        };

    /// <summary>
    /// Like <see cref="AESDecrypt256"/> but says why it failed instead of answering "" or throwing:
    /// the server link and the server treat a forged tag as a failure, not as an empty reply.
    /// </summary>
    public static OpenResult Open(string? input, string key, int ivSize, out string plain)
    {
        plain = "";
        if (input is null)
        {
            return OpenResult.Malformed;
        }

        var bytes = new byte[(input.Length * 3 / 4) + 3];
        if (!Convert.TryFromBase64String(input, bytes, out var length))
        {
            return OpenResult.Malformed;
        }

        var cipherLength = length - ivSize - HMAC_SIZE;
        if (cipherLength < 0 || cipherLength % BLOCK_SIZE != 0)
        {
            return OpenResult.Malformed;
        }

        var keyBytes = getSha256Hash(key);
        var cipher = bytes.AsSpan(0, cipherLength);
        var tag = HMACSHA256.HashData(keyBytes, cipher);
        if (!CryptographicOperations.FixedTimeEquals(tag, bytes.AsSpan(length - HMAC_SIZE, HMAC_SIZE)))
        {
            return OpenResult.BadTag;
        }

        var iv = bytes.AsSpan(cipherLength, ivSize).ToArray();
        plain = Encoding.UTF8.GetString(Rijndael(false, keyBytes, iv, cipher.ToArray()));
        return OpenResult.Ok;
    }

    /// <summary>Ciphertext, IV and tag of <paramref name="plain"/>, zero-padded to whole blocks.</summary>
    internal static byte[] Seal(byte[] plain, byte[] keyBytes, byte[] iv)
    {
        var padded = new byte[(plain.Length + BLOCK_SIZE - 1) / BLOCK_SIZE * BLOCK_SIZE];
        plain.CopyTo(padded, 0);
        var cipher = Rijndael(true, keyBytes, iv, padded);
        var tag = HMACSHA256.HashData(keyBytes, cipher);
        var result = new byte[cipher.Length + iv.Length + tag.Length];
        cipher.CopyTo(result, 0);
        iv.CopyTo(result, cipher.Length);
        tag.CopyTo(result, cipher.Length + iv.Length);
        return result;
    }

    /// <summary>Rijndael-256 in CBC over whole blocks, no padding.</summary>
    internal static byte[] Rijndael(bool encrypt, byte[] keyBytes, byte[] iv, byte[] data)
    {
        var cbc = new CbcBlockCipher(new RijndaelEngine(BLOCK_SIZE * 8));
        cbc.Init(encrypt, new ParametersWithIV(new KeyParameter(keyBytes), iv));
        var output = new byte[data.Length];
        for (var offset = 0; offset < data.Length; offset += BLOCK_SIZE)
        {
            cbc.ProcessBlock(data, offset, output, offset);
        }

        return output;
    }
}

/// <summary>How an enciphered text opened.</summary>
public enum OpenResult
{
    Ok,

    /// <summary>Not Base64, or not whole blocks plus the IV and the tag.</summary>
    Malformed,

    /// <summary>The tag does not match: wrong key or changed bytes.</summary>
    BadTag,
}

/// <summary>The same operations under the other name the namespace offers; nothing depends on it.</summary>
public static class OrvCrypt
{
    public const int HMAC_SIZE = MyCrypt.HMAC_SIZE;

    public static byte[] getSha256Hash(string pw) => MyCrypt.getSha256Hash(pw);

    public static void setRandIV(byte[] arrIV) => MyCrypt.setRandIV(arrIV);

    public static byte[] GenerateNewHMAC(string pw, byte[] challenge) => MyCrypt.GenerateNewHMAC(pw, challenge);

    public static bool checkHmac(byte[] hmac, byte[] checkHmac) => MyCrypt.checkHmac(hmac, checkHmac);

    public static string AESEncrypt256(string Input, string key, int ivSize) => MyCrypt.AESEncrypt256(Input, key, ivSize);

    public static string AESDecrypt256(string Input, string key, int ivSize) => MyCrypt.AESDecrypt256(Input, key, ivSize);
}
