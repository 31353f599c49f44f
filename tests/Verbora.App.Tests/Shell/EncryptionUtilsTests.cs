/*
 * Checks the encryption of stored text: round trips, unreadable input, the passphrase file behind
 * the key, and the byte format against the openssl tool. Stored text is Base64 of a 16-byte IV
 * followed by AES-256-CBC ciphertext, with the SHA-256 of the passphrase as key. The key is
 * remembered between calls, so each test gets its own data folder and ResetKey makes the next call
 * go back to the passphrase file there.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Verbora.App.Shell;
using Verbora.App.Tests.Support;
using Verbora.Engine;

namespace Verbora.App.Tests.Shell;

public sealed class EncryptionUtilsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "verbora-key-" + Guid.NewGuid().ToString("N"));

    public EncryptionUtilsTests()
    {
        Application.SetDataFolder(_folder);
        EncryptionUtils.ResetKey();
    }

    public void Dispose()
    {
        // Forgets the key along with its folder, so that a later test does not go on with a
        // passphrase whose file is gone.
        EncryptionUtils.ResetKey();
        AppSession.TryDelete(_folder);
    }

    [Theory]
    [InlineData("")]
    [InlineData("6f1c2a")]
    [InlineData("سلام دنیا، این یک آزمایش است")]
    [InlineData("exactly sixteen!")]
    public void Round_trip_gives_back_the_text_with_a_fresh_iv_each_time(string plain)
    {
        var a = EncryptionUtils.Encrypt(plain);
        var b = EncryptionUtils.Encrypt(plain);
        Assert.NotEqual(a, b);
        Assert.Equal(plain, EncryptionUtils.Decrypt(a));
        Assert.Equal(plain, EncryptionUtils.Decrypt(b));
        var n = Encoding.UTF8.GetByteCount(plain);
        // IV plus padded ciphertext. Padding adds 1 to 16 bytes, so a full block grows by another:
        // 6 bytes give 16 + 16 = 32, and the 16 of "exactly sixteen!" give 16 + 32 = 48.
        Assert.Equal(16 + 16 * (n / 16 + 1), Convert.FromBase64String(a).Length);
    }

    [Fact]
    public void Empty_text_is_44_characters_and_null_is_empty()
    {
        // 16 bytes of IV and one block of padding make 32 bytes, which Base64 writes as 11 groups
        // of 4 characters.
        Assert.Equal(44, EncryptionUtils.Encrypt("").Length);
        Assert.Equal("", EncryptionUtils.Encrypt(null));
        Assert.Equal("", EncryptionUtils.Decrypt(null));
    }

    [Theory]
    [InlineData("")]                   // what an absent entry reads as
    [InlineData("not base64 at all!")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAA==")] // 22 bytes: shorter than IV + one block
    public void Unreadable_stored_text_raises_to_the_caller(string stored)
    {
        // ThrowsAny accepts derived types too, as bad Base64 and a short buffer need not fail with
        // the same exception.
        Assert.ThrowsAny<Exception>(() => EncryptionUtils.Decrypt(stored));
    }

    [Fact]
    public void Another_passphrase_does_not_give_the_value_back()
    {
        var stored = EncryptionUtils.Encrypt("user-42");
        var other = Path.Combine(_folder, "other");
        Application.SetDataFolder(other);
        EncryptionUtils.ResetKey();
        string? result = null;
        // Both outcomes are allowed. A wrong key mostly breaks the padding and throws, leaving
        // result null, but now and then the padding looks valid by chance and garbage comes back.
        try { result = EncryptionUtils.Decrypt(stored); }
        catch (CryptographicException) { }
        Assert.NotEqual("user-42", result);
    }

    [Fact]
    public void Passphrase_is_made_once_kept_private_and_well_formed()
    {
        // The first use writes the passphrase file; the text encrypted does not matter.
        EncryptionUtils.Encrypt("x");
        var path = Path.Combine(_folder, SecretKey.FileName);
        var key = File.ReadAllText(path);
        Assert.True(SecretKey.IsWellFormed(key));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // Without the reset the second call could use the remembered key and never touch the file,
        // and the comparison would show nothing.
        EncryptionUtils.ResetKey();
        EncryptionUtils.Encrypt("y");
        Assert.Equal(key, File.ReadAllText(path));
    }

    [Fact]
    public void Openssl_reads_what_we_write_and_we_read_what_it_writes()
    {
        if (!OpenSsl.Available) return; // the oracle is optional on a developer machine; CI installs it
        // Makes sure the passphrase file exists before it is read on the next line.
        EncryptionUtils.Encrypt("warm-up");
        var passphrase = File.ReadAllText(Path.Combine(_folder, SecretKey.FileName));
        // The hash of the passphrase's UTF-8 bytes is 32 bytes long, the key size AES-256 takes.
        var keyHex = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(passphrase)));

        const string plain = "توکن-۱۲۳ token";
        var stored = Convert.FromBase64String(EncryptionUtils.Encrypt(plain));
        var ivHex = Convert.ToHexString(stored, 0, 16);
        var decrypted = OpenSsl.Run($"enc -d -aes-256-cbc -K {keyHex} -iv {ivHex}", stored[16..]);
        Assert.Equal(plain, Encoding.UTF8.GetString(decrypted));

        var iv = RandomNumberGenerator.GetBytes(16);
        var cipher = OpenSsl.Run($"enc -aes-256-cbc -K {keyHex} -iv {Convert.ToHexString(iv)}", Encoding.UTF8.GetBytes(plain));
        // Same layout as Encrypt writes: IV first, then ciphertext, the whole in Base64.
        Assert.Equal(plain, EncryptionUtils.Decrypt(Convert.ToBase64String([.. iv, .. cipher])));
    }

    private static class OpenSsl
    {
        public static bool Available => File.Exists("/usr/bin/openssl");

        public static byte[] Run(string arguments, byte[] input)
        {
            var process = Process.Start(new ProcessStartInfo("openssl", arguments)
            {
                RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true,
            })!;
            process.StandardInput.BaseStream.Write(input);
            // Closing the input marks its end; openssl would otherwise keep waiting for more.
            process.StandardInput.Close();
            using var output = new MemoryStream();
            // Output is drained before waiting for the exit, since a child blocked on a full pipe
            // would never end.
            process.StandardOutput.BaseStream.CopyTo(output);
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, process.StandardError.ReadToEnd());
            return output.ToArray();
        }
    }
}
