namespace com.qorv.game
{
    /// <summary>Where an attempt was made (my exams' client filter).</summary>
    public enum ClientType
    {
        网站端 = 1,
        APP端 = 2,
        测评系统端 = 3,
    }
}
