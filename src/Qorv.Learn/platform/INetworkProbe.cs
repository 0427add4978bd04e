namespace com.qorv.game
{
    /// <summary>A quick check that the network answers, run when the login opens; its outcome is only logged.</summary>
    public interface INetworkProbe
    {
        /// <summary>True when the probed page answered in time; every failure gives false, never an error.</summary>
        Task<bool> CheckAsync(CancellationToken cancel = default);
    }
}
