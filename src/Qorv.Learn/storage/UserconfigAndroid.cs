using SQLite;

namespace com.qorv.game
{
    /// <summary>
    /// A remembered sign-in: the account name, the remember flag and, only when remembered, the
    /// password in the protected form of <see cref="SecureStore"/> (empty otherwise). No key.
    /// </summary>
    [Table(nameof(UserconfigAndroid))]
    public class UserconfigAndroid
    {
        public string username { get; set; } = "";
        public string password { get; set; } = "";
        public bool isRemeber { get; set; }
    }
}
