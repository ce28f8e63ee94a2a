using System.Security.Cryptography;
using System.Text;

namespace ScrapHook.Toolkit.Services;

// The enciphered text form of stored settings: Base64 of (15 salt bytes + DES-CBC/PKCS#7 cipher text), key from
// PBKDF2-HMAC-SHA1 with 5 iterations. Weak by today's standards, but settings files already written rely on it,
// so it must stay byte for byte as it is.
public static partial class SecuredPrefs
{
    public static bool useSecure = true;

    public const int Iterations = 5;

    public const string strSalt = "MangoRiverStone";

    private const int SaltLength = 15;
    private const int DesBlockLength = 8;

    public static byte[] GetIV() => Encoding.UTF8.GetBytes(strSalt);

    /// <summary>The enciphered text form of <paramref name="strPlain"/>; the input itself when enciphering fails.</summary>
    public static string Encrypt(string strPlain, string password)
    {
        if (!useSecure)
            return strPlain;
        try
        {
            byte[] salt = GetIV();
            byte[] plain = Encoding.UTF8.GetBytes(strPlain);
            using DES des = CreateCipher(password, salt);
            byte[] cipher = des.EncryptCbc(plain, salt.AsSpan(0, DesBlockLength), PaddingMode.PKCS7);
            byte[] whole = new byte[salt.Length + cipher.Length];
            salt.CopyTo(whole, 0);
            cipher.CopyTo(whole, salt.Length);
            return Convert.ToBase64String(whole);
        }
        catch (Exception e) when (IsCipherFailure(e))
        {
            return strPlain;
        }
    }

    /// <summary>
    /// The plain text of an enciphered text, using the salt stored in the data; the input itself when it is not
    /// Base64, holds no whole cipher blocks, or has bad padding.
    /// </summary>
    public static string Decrypt(string strEncript, string password)
    {
        if (!useSecure)
            return strEncript;
        try
        {
            byte[] data = Convert.FromBase64String(strEncript);
            byte[] salt = GetIV();
            Array.Copy(data, salt, Math.Min(SaltLength, data.Length));
            int cipherLength = data.Length - SaltLength;
            if (cipherLength <= 0 || cipherLength % DesBlockLength != 0)
                return strEncript;
            using DES des = CreateCipher(password, salt);
            byte[] plain = des.DecryptCbc(data.AsSpan(SaltLength), salt.AsSpan(0, DesBlockLength), PaddingMode.PKCS7);
            string text = Encoding.UTF8.GetString(plain);
            return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
        }
        catch (Exception e) when (IsCipherFailure(e))
        {
            return strEncript;
        }
    }

    private static DES CreateCipher(string password, byte[] salt)
    {
        byte[] key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations,
            HashAlgorithmName.SHA1, DesBlockLength);
        DES des = DES.Create();
        try
        {
            // Rejects the handful of weak DES keys; a stored salt could in principle derive one.
            des.Key = key;
            return des;
        }
        catch
        {
            des.Dispose();
            throw;
        }
    }

    // Everything bad input or a refused key can raise; a failure yields the input instead of an exception.
    private static bool IsCipherFailure(Exception e) =>
        e is CryptographicException or FormatException or ArgumentException;
}
