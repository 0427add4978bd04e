/*
 * Encrypts short secrets through the Windows crypt32 functions and wraps the result as prefixed
 * text that can be stored. Protect and Unprotect both go through Run, which pins the managed
 * buffers, calls the native function for the chosen direction and copies its output back into a
 * managed array. The two directions report failure differently: Protect throws, while Unprotect
 * answers null for text it cannot turn back, so its caller must handle a missing secret.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

/// <summary>
/// The Windows per-user data protection (the key is held by the operating system and tied to the
/// user's logon). The protected text is "d1:" + Base64 of the protected blob.
/// </summary>
public sealed class WindowsDataProtector : ISecretProtector
{
    public const string Prefix = "d1:";
    private const int CRYPTPROTECT_UI_FORBIDDEN = 0x1;
    /// <summary>
    /// Mixed into each blob as extra input, so decryption needs exactly these bytes; after a change
    /// here, texts already stored make Unprotect return null.
    /// </summary>
    private static readonly byte[] Entropy = Encoding.UTF8.GetBytes("qorv-learn/remembered-password");

    public string Name => "dpapi";

    public string Protect(string secret)
    {
        ArgumentNullException.ThrowIfNull(secret);
        if (!OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("Windows data protection");
        var plain = Encoding.UTF8.GetBytes(secret);
        try
        {
            return Prefix + Convert.ToBase64String(Run(plain, protect: true));
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plain);
        }
    }

    public string? Unprotect(string protectedText)
    {
        if (!OperatingSystem.IsWindows()) return null;
        // The prefix is compared ordinally and cut off before decoding: "d1:AQID" passes "AQID" on
        // as the bytes 1, 2, 3.
        if (string.IsNullOrEmpty(protectedText) || !protectedText.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        try
        {
            var plain = Run(Convert.FromBase64String(protectedText[Prefix.Length..]), protect: false);
            try { return Encoding.UTF8.GetString(plain); }
            finally { CryptographicOperations.ZeroMemory(plain); }
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return null;
        }
    }

    private static byte[] Run(byte[] input, bool protect)
    {
        // Pinning keeps the garbage collector from moving the arrays while native code holds their
        // addresses.
        var inHandle = GCHandle.Alloc(input, GCHandleType.Pinned);
        var entHandle = GCHandle.Alloc(Entropy, GCHandleType.Pinned);
        var output = default(DataBlob);
        try
        {
            var inBlob = new DataBlob { cbData = input.Length, pbData = inHandle.AddrOfPinnedObject() };
            var entBlob = new DataBlob { cbData = Entropy.Length, pbData = entHandle.AddrOfPinnedObject() };
            bool ok = protect
                ? CryptProtectData(ref inBlob, null, ref entBlob, IntPtr.Zero, IntPtr.Zero, CRYPTPROTECT_UI_FORBIDDEN, ref output)
                : CryptUnprotectData(ref inBlob, IntPtr.Zero, ref entBlob, IntPtr.Zero, IntPtr.Zero, CRYPTPROTECT_UI_FORBIDDEN, ref output);
            // Needs SetLastError on the imports for the error code; Unprotect turns this exception
            // type into null.
            if (!ok) throw new CryptographicException(Marshal.GetLastWin32Error());
            var result = new byte[output.cbData];
            Marshal.Copy(output.pbData, result, 0, output.cbData);
            return result;
        }
        finally
        {
            inHandle.Free();
            entHandle.Free();
            // Windows allocates the output buffer and leaves its release to the caller; the
            // pointer stays zero when nothing was allocated.
            if (output.pbData != IntPtr.Zero) LocalFree(output.pbData);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DataBlob
    {
        /// <summary>
        /// Field order must match the native structure, length first and pointer second.
        /// </summary>
        public int cbData;
        public IntPtr pbData;
    }

    [DllImport("crypt32.dll", SetLastError = true, CharSet = CharSet.Unicode)]
    private static extern bool CryptProtectData(ref DataBlob pDataIn, string? szDataDescr, ref DataBlob pOptionalEntropy,
        IntPtr pvReserved, IntPtr pPromptStruct, int dwFlags, ref DataBlob pDataOut);

    [DllImport("crypt32.dll", SetLastError = true, CharSet = CharSet.Unicode)]
    private static extern bool CryptUnprotectData(ref DataBlob pDataIn, IntPtr ppszDataDescr, ref DataBlob pOptionalEntropy,
        IntPtr pvReserved, IntPtr pPromptStruct, int dwFlags, ref DataBlob pDataOut);

    [DllImport("kernel32.dll")]
    private static extern IntPtr LocalFree(IntPtr hMem);
}
