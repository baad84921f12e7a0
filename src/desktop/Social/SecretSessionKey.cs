using System.Numerics;
using System.Security.Cryptography;

namespace Wishreel.Desktop.Social;

/// <summary>
/// The secret service's "dh-ietf1024-sha256-aes128-cbc-pkcs7" session: a Diffie-Hellman exchange
/// in the 1024-bit IETF group (RFC 2409, group 2), the shared value turned into an AES-128 key by
/// HKDF-SHA256 with no salt or info, and each secret sent as AES-CBC with PKCS#7 padding under a
/// fresh 16-byte IV. So the token never crosses the bus in the clear.
/// </summary>
public sealed class SecretSessionKey
{
    public const string Algorithm = "dh-ietf1024-sha256-aes128-cbc-pkcs7";

    private const int PrimeBytes = 128;

    private static readonly BigInteger Prime = BigInteger.Parse(
        "00FFFFFFFFFFFFFFFFC90FDAA22168C234C4C6628B80DC1CD129024E088A67CC74020BBEA63B139B22514A08798E3404DD"
        + "EF9519B3CD3A431B302B0A6DF25F14374FE1356D6D51C245E485B576625E7EC6F44C42E9A637ED6B0BFF5CB6F406B7ED"
        + "EE386BFB5A899FA5AE9F24117C4B1FE649286651ECE65381FFFFFFFFFFFFFFFF", System.Globalization.NumberStyles.HexNumber);

    private readonly BigInteger _private;
    private byte[]? _key;

    public SecretSessionKey()
    {
        var bytes = RandomNumberGenerator.GetBytes(PrimeBytes - 1);
        _private = new BigInteger(bytes, isUnsigned: true, isBigEndian: true);
        if (_private < 2)
            _private += 2;
        PublicKey = BigInteger.ModPow(2, _private, Prime).ToByteArray(isUnsigned: true, isBigEndian: true);
    }

    /// <summary>Our half of the exchange, sent with OpenSession.</summary>
    public byte[] PublicKey { get; }

    /// <summary>Takes the service's half; throws <see cref="CryptographicException"/> for a value outside the group.</summary>
    public void Complete(byte[] peerPublicKey)
    {
        var peer = new BigInteger(peerPublicKey, isUnsigned: true, isBigEndian: true);
        if (peer <= 1 || peer >= Prime - 1)
            throw new CryptographicException("the secret service sent an unusable session key");
        var shared = BigInteger.ModPow(peer, _private, Prime).ToByteArray(isUnsigned: true, isBigEndian: true);
        // The shared value is taken at the prime's full length, leading zeros kept.
        var ikm = new byte[PrimeBytes];
        shared.CopyTo(ikm, PrimeBytes - shared.Length);
        _key = HKDF.DeriveKey(HashAlgorithmName.SHA256, ikm, 16, salt: [], info: []);
        CryptographicOperations.ZeroMemory(ikm);
    }

    public (byte[] Iv, byte[] Cipher) Encrypt(byte[] plain)
    {
        using var aes = Aes();
        var iv = RandomNumberGenerator.GetBytes(16);
        return (iv, aes.EncryptCbc(plain, iv, PaddingMode.PKCS7));
    }

    public byte[] Decrypt(byte[] iv, byte[] cipher)
    {
        if (iv.Length != 16)
            throw new CryptographicException("the secret came without a usable IV");
        using var aes = Aes();
        return aes.DecryptCbc(cipher, iv, PaddingMode.PKCS7);
    }

    private Aes Aes()
    {
        var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = _key ?? throw new InvalidOperationException("the session key exchange has not completed");
        return aes;
    }
}
