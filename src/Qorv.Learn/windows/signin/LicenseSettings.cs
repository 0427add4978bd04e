using Qorv.Engine;
using Qorv.Engine.Rendering;
using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// The addresses of the two agreement pages. A path starting with "/" is taken from the backend
    /// in use (the server serves both pages); a full address is used as it is. The environment
    /// variables QORV_USER_AGREEMENT_URL and QORV_PRIVACY_POLICY_URL override the defaults.
    /// </summary>
    public static class LicenseSettings
    {
        public const string DefaultUserAgreementUrl = "/pages/user-agreement.html";
        public const string DefaultPrivacyPolicyUrl = "/pages/privacy-policy.html";

        public static string UserAgreementUrl = FromEnvironment("QORV_USER_AGREEMENT_URL", DefaultUserAgreementUrl);
        public static string PrivacyPolicyUrl = FromEnvironment("QORV_PRIVACY_POLICY_URL", DefaultPrivacyPolicyUrl);

        /// <summary>The full address of <paramref name="url"/> against the current base address.</summary>
        public static string Resolve(string url)
        {
            if (Uri.TryCreate(url, UriKind.Absolute, out var abs) && (abs.Scheme == Uri.UriSchemeHttp || abs.Scheme == Uri.UriSchemeHttps))
                return abs.ToString();
            var baseUrl = HttpRequestManager.Instance?.baseUrl ?? ApplicationState.DefaultDomainIP;
            return URLUtility.FormatURL(baseUrl + (url.StartsWith('/') ? url : "/" + url));
        }

        private static string FromEnvironment(string name, string fallback)
        {
            var v = Environment.GetEnvironmentVariable(name);
            return string.IsNullOrWhiteSpace(v) ? fallback : v.Trim();
        }
    }
}
