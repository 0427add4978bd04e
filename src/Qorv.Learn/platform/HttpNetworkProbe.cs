namespace com.qorv.game
{
    /// <summary>
    /// The network probe over HTTP. By default it asks the configured backend ("/ping"), so a
    /// classroom without internet access — and the test suite — never reaches past the backend.
    /// The environment variable QORV_NETWORK_PROBE_URL names another page; an empty value turns
    /// the probe off.
    /// </summary>
    public sealed class HttpNetworkProbe : INetworkProbe
    {
        public const string AddressVariable = "QORV_NETWORK_PROBE_URL";

        /// <summary>The page to fetch; null for the backend's "/ping", empty for no probe.</summary>
        public string? Address { get; set; } = Environment.GetEnvironmentVariable(AddressVariable);

        /// <summary>How long the probe may take before it gives up.</summary>
        public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(3);

        /// <summary>The address the next check fetches, or null when the probe is off.</summary>
        public string? Target
        {
            get
            {
                if (Address is null) return BackendBaseUrl() + "/ping";
                return string.IsNullOrWhiteSpace(Address) ? null : Address.Trim();
            }
        }

        public async Task<bool> CheckAsync(CancellationToken cancel = default)
        {
            var target = Target;
            if (target is null || !Uri.TryCreate(target, UriKind.Absolute, out var uri)) return false;
            return await HttpUtility.FetchAndDiscardAsync(uri, Timeout, cancel).ConfigureAwait(false);
        }

        private static string BackendBaseUrl() =>
            ControllerManagerManager.Instance.GetController<HttpRequestManager>(ControllerManagerEnum.HttpRequest)?.baseUrl
            ?? BackendAddress.Format(ApplicationState.DefaultDomainIP, ApplicationState.DefaultPort);
    }
}
