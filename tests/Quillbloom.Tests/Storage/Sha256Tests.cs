using System.Text;
using Quillbloom.Platform.Storage;

namespace Quillbloom.Tests.Storage;

public sealed class Sha256Tests
{
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    public void GivesTheKnownDigests(string message, string digest) =>
        Assert.Equal(digest, Convert.ToHexStringLower(Sha256.HashData(Encoding.ASCII.GetBytes(message))));

    // Lengths around the padding's edges: the length field fits in the last block (55), just
    // does not (56), and whole blocks (64, 128), and the names the instance guard hashes.
    [Fact]
    public void AgreesWithTheSystemHashAtEveryPaddingEdge()
    {
        var random = new Random(7);
        foreach (var length in new[] { 1, 55, 56, 57, 63, 64, 65, 119, 120, 128, 1000 })
        {
            var message = new byte[length];
            random.NextBytes(message);
            Assert.Equal(System.Security.Cryptography.SHA256.HashData(message), Sha256.HashData(message));
        }
        var name = Encoding.UTF8.GetBytes("user\n/home/user/.local/share/Quillbloom/данные");
        Assert.Equal(System.Security.Cryptography.SHA256.HashData(name), Sha256.HashData(name));
    }
}
