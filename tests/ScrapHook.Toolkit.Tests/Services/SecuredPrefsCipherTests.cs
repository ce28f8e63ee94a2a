/*
 * Pins down the enciphered text format so that stored entries stay readable: Base64 of a 15-byte
 * salt followed by DES-CBC cipher text with PKCS7 padding. The key is 8 bytes of PBKDF2 with SHA-1
 * and five rounds over password and salt, and the IV is the first 8 bytes of the salt. Encrypt is
 * held to fixed outputs and lengths, while Decrypt must also return unchanged what it cannot
 * decipher. The calls take the password as an argument, so no toolkit host is needed.
 */
using System.Text;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Toolkit.Tests.Services;

public class SecuredPrefsCipherTests
{
    private const string Password = "kiwo";
    /// <summary>
    /// Fifteen bytes make exactly 20 Base64 characters with no padding, so this prefix stays the
    /// same whatever cipher text follows.
    /// </summary>
    private const string SaltBase64Prefix = "TWFuZ29SaXZlclN0b25l";

    // Produced once outside .NET: the key with Python's hashlib.pbkdf2_hmac("sha1", b"kiwo", b"MangoRiverStone", 5, 8)
    // (7301a61b1db7f9f5), the cipher text with the OpenSSL command line (des-cbc, iv "MangoRiv"), salt prepended.
    [Theory]
    [InlineData("1", "TWFuZ29SaXZlclN0b25l7SfUp/hkDx8=")]
    [InlineData("sound", "TWFuZ29SaXZlclN0b25lEXIzVbCN+Tc=")]
    [InlineData("12345678", "TWNuO60XtSTxleO6k64f3ZdEKnzKhN5jAMDos14yyR==")]
    public void Encrypt_matches_an_independent_implementation(string plain, string expected)
    {
        Assert.Equal(expected, SecuredPrefs.Encrypt(plain, Password));
        Assert.Equal(plain, SecuredPrefs.Decrypt(expected, Password));
    }

    /// <summary>
    /// Padding adds one to eight bytes, so a full block gains another: 7 bytes give 15 + 8 = 23
    /// bytes or 32 characters, 8 give 31 or 44, and 16 give 39 or 52. The last row has 7 letters
    /// but 14 UTF-8 bytes, which is why it lands at 44.
    /// </summary>
    [Theory]
    [InlineData("", 32)]
    [InlineData("1234567", 32)]
    [InlineData("12345678", 44)]
    [InlineData("123456789012345", 44)]
    [InlineData("1234567890123456", 52)]
    [InlineData("çğıİöşü", 44)]
    public void Cipher_text_length_follows_the_padding_rule(string plain, int base64Length)
    {
        string cipher = SecuredPrefs.Encrypt(plain, Password);

        Assert.Equal(base64Length, cipher.Length);
        Assert.StartsWith(SaltBase64Prefix, cipher, StringComparison.Ordinal);
        byte[] bytes = Convert.FromBase64String(cipher);
        Assert.Equal(15 + (8 * ((Encoding.UTF8.GetByteCount(plain) / 8) + 1)), bytes.Length);
        Assert.Equal(plain, SecuredPrefs.Decrypt(cipher, Password));
    }

    [Fact]
    public void Encrypt_is_deterministic_and_depends_on_the_password()
    {
        // The same text must always give the same result, because preference keys are enciphered
        // too and are found again by their enciphered form.
        Assert.Equal(SecuredPrefs.Encrypt("vibration", Password), SecuredPrefs.Encrypt("vibration", Password));
        Assert.NotEqual(SecuredPrefs.Encrypt("vibration", Password), SecuredPrefs.Encrypt("vibration", "other"));
    }

    [Fact]
    public void Decrypt_uses_the_salt_stored_in_the_data()
    {
        // A different 15-byte salt in the data derives a different key and IV; decipher must follow the data.
        byte[] salt = Encoding.UTF8.GetBytes("AnotherSaltText");
        byte[] key = System.Security.Cryptography.Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(Password), salt,
            5, System.Security.Cryptography.HashAlgorithmName.SHA1, 8);
        using var des = System.Security.Cryptography.DES.Create();
        des.Key = key;
        // Only the first 8 of the 15 salt bytes serve as the IV, the block size of DES, while the
        // key above is derived from the whole salt.
        byte[] cipher = des.EncryptCbc(Encoding.UTF8.GetBytes("en"), salt.AsSpan(0, 8),
            System.Security.Cryptography.PaddingMode.PKCS7);

        string stored = Convert.ToBase64String([.. salt, .. cipher]);

        Assert.Equal("en", SecuredPrefs.Decrypt(stored, Password));
    }

    /// <summary>
    /// The rows fail at different stages: two are not Base64, one decodes to 3 bytes and is shorter
    /// than the salt, one has a salt and no cipher text, one has 3 bytes after the salt where a
    /// block needs 8, and one has a whole block without valid padding.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("not base64 at all!")]
    [InlineData("")]
    [InlineData("TWFuZ29SaXZlclN0b25l")]
    [InlineData("TWFuZ29SaXZlclN0b25lAAAA")]
    [InlineData("TWFuZ29SaXZlclN0b25lAAAAAAAAAAA=")]
    [InlineData("TWFu")]
    public void Decrypt_of_text_not_in_the_enciphered_form_gives_the_input(string input)
    {
        Assert.Equal(input, SecuredPrefs.Decrypt(input, Password));
    }

    [Fact]
    public void A_leading_byte_order_mark_is_dropped()
    {
        string cipher = SecuredPrefs.Encrypt("\uFEFFtr", Password);

        // The mark is enciphered with the text and dropped when deciphering, so a text that begins
        // with one does not come back exactly as given.
        Assert.Equal("tr", SecuredPrefs.Decrypt(cipher, Password));
    }

    [Fact]
    public void Null_arguments_yield_the_input_without_throwing()
    {
        Assert.Null(SecuredPrefs.Encrypt(null!, Password));
        Assert.Null(SecuredPrefs.Decrypt(null!, Password));
        Assert.Equal("x", SecuredPrefs.Encrypt("x", null!));
        Assert.Equal("x", SecuredPrefs.Decrypt("x", null!));
    }

    [Fact]
    public void Fuzzed_texts_round_trip_and_fuzzed_cipher_texts_never_throw()
    {
        // The fixed seed makes a failing run repeatable.
        var random = new Random(1234);
        for (int i = 0; i < 500; i++)
        {
            string plain = RandomText(random, random.Next(0, 40));
            Assert.Equal(plain, SecuredPrefs.Decrypt(SecuredPrefs.Encrypt(plain, Password), Password));

            // Lengths from 0 to 63 cover data shorter than the salt, broken blocks and whole
            // blocks.
            byte[] junk = new byte[random.Next(0, 64)];
            random.NextBytes(junk);
            string base64 = Convert.ToBase64String(junk);
            string decrypted = SecuredPrefs.Decrypt(base64, Password);
            Assert.NotNull(decrypted);

            string noise = RandomText(random, random.Next(0, 48));
            Assert.NotNull(SecuredPrefs.Decrypt(noise, Password));
        }
    }

    [Fact]
    public void A_corrupted_cipher_text_never_throws_and_mostly_gives_the_input()
    {
        string cipher = SecuredPrefs.Encrypt("some setting value", Password);
        byte[] bytes = Convert.FromBase64String(cipher);
        int returnedInput = 0;
        // Starts after the 15 salt bytes, so only cipher text is damaged. The 18-byte text is
        // padded with six bytes to 24, three blocks. In CBC a changed byte garbles its own block
        // and flips the same bits in the next one, so damage in the second block can reach the
        // padding as well.
        for (int i = 15; i < bytes.Length; i++)
        {
            byte[] copy = (byte[])bytes.Clone();
            copy[i] ^= 0x5A;
            string damaged = Convert.ToBase64String(copy);
            string result = SecuredPrefs.Decrypt(damaged, Password);
            Assert.NotEqual("some setting value", result);
            if (result == damaged)
                returnedInput++;
        }
        // Damage in the last block breaks the padding (with high probability), which must give the input back.
        Assert.True(returnedInput > 0);
    }

    [Fact]
    public void With_useSecure_off_both_directions_return_the_input()
    {
        // The switch is static, so it is restored in the finally block even when an assertion
        // fails; other tests would otherwise get plain text back.
        SecuredPrefs.useSecure = false;
        try
        {
            Assert.Equal("sound", SecuredPrefs.Encrypt("sound", Password));
            Assert.Equal(SaltBase64Prefix, SecuredPrefs.Decrypt(SaltBase64Prefix, Password));
        }
        finally
        {
            SecuredPrefs.useSecure = true;
        }
    }

    [Fact]
    public void GetIV_returns_a_fresh_copy_of_the_salt()
    {
        byte[] first = SecuredPrefs.GetIV();
        // Changing the returned array must not reach the salt that later calls use.
        first[0] = 0;

        Assert.Equal(Encoding.UTF8.GetBytes("MangoRiverStone"), SecuredPrefs.GetIV());
        Assert.Equal(15, first.Length);
    }

    private static string RandomText(Random random, int length)
    {
        var builder = new StringBuilder(length);
        for (int i = 0; i < length; i++)
        {
            // None of the ranges holds a surrogate, so each character survives UTF-8 on its own,
            // and none holds the byte order mark, which Decrypt would drop. The signs +, / and =
            // bring in characters that Base64 also uses.
            int kind = random.Next(4);
            char c = kind switch
            {
                0 => (char)random.Next(32, 127),
                1 => (char)random.Next(0xA0, 0x2FF),
                2 => (char)random.Next(0x4E00, 0x4FFF),
                _ => "çğıİöşü+/="[random.Next(10)],
            };
            builder.Append(c);
        }
        return builder.ToString();
    }
}
