using System.Security.Cryptography;
using System.Text;

/// <summary>
/// Base64 helpers and the keyless integrity digest of saved records. The digest only detects edited
/// records; it is no secret and uses no key.
/// </summary>
public static class ObfuscateHelpers
{
    // The digest's parameters are fixed forever: every saved record carries a digest made with them, and
    // a record whose digest was made with other values reads as invalid and is replaced by defaults.
    // Changing any of them resets every player's record.
    private const int PreMixShift = 13;
    private const int NoiseA = 15731;
    private const int NoiseB = 789221;
    private const int NoiseC = 1376312589;
    private const float SwapThreshold = 0.5f;

    /// <summary>Base64 (standard alphabet, padded) of the text's UTF-8 bytes.</summary>
    public static string Encode(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>The UTF-8 text of the Base64 bytes; a text that is not Base64 raises <see cref="FormatException"/>.</summary>
    public static string Decode(string base64) => Encoding.UTF8.GetString(Convert.FromBase64String(base64));

    /// <summary>
    /// The integrity digest of a text: SHA-256 of its UTF-8 bytes, shuffled in place by a 32 x 32 pass in
    /// which h[i] and h[j] swap when the noise of their sum is small, written as 64 lowercase hex digits.
    /// </summary>
    public static string CreateCheck(string text)
    {
        byte[] h = SHA256.HashData(Encoding.UTF8.GetBytes(text));
        for (int i = 0; i < 32; i++)
        {
            for (int j = 0; j < 32; j++)
            {
                int x = h[i] + h[j];
                if (MathF.Abs(Noise(PreMix(x))) < SwapThreshold)
                {
                    (h[i], h[j]) = (h[j], h[i]);
                }
            }
        }
        return Convert.ToHexStringLower(h);
    }

    /// <summary>The magnitude of the digest's noise value for x, after the same pre-mix.</summary>
    public static float random(int x) => MathF.Abs(Noise(PreMix(x)));

    private static int PreMix(int x) => x ^ (x << PreMixShift);

    /// <summary>One-dimensional integer noise in wrapping 32-bit arithmetic, mapped from [0, 2^31) onto (-1, 1].</summary>
    private static float Noise(int y)
    {
        int n = unchecked(y * (y * y * NoiseA + NoiseB) + NoiseC);
        int masked = n & 0x7fffffff;
        return 1.0f - masked / 1073741824.0f;
    }
}
