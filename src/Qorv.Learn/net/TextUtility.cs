using System.Text;

public static class TextUtility
{
    /// <summary>The UTF-8 bytes of <paramref name="data"/>.</summary>
    public static byte[] GetBytes(string data) => Encoding.UTF8.GetBytes(data);
}

