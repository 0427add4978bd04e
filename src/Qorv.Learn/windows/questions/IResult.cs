namespace com.qorv.game
{
    /// <summary>A widget that review mode marks right or wrong.</summary>
    public interface IResult : IRight, IWrong
    {
    }
}
