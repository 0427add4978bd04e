
namespace com.qorv.game
{
    /// <summary>The login controller; holds the signed-in student for the rest of the run.</summary>
    [ControlerManager(ControllerManagerEnum.Login)]
    public class LoginManager : IControlerManager
    {
        public static LoginManager? Instance;

        /// <summary>
        /// The result of the last completed login; <c>loginResult.student</c> is the signed-in
        /// student. Null until a login succeeds, after a refused login and after the log-out.
        /// </summary>
        public LoginResult? loginResult;

        public LoginManager()
        {
            Instance = this;
        }

        /// <summary>
        /// Signs in: the password is AES-encrypted with <see cref="AesConfig"/>, the form is posted
        /// to "/login" without the authentication headers; on success the token cookies are
        /// stored. Never fails: a failed call returns an envelope with code 500 and
        /// <see cref="ApiResult{T}.e"/> set, leaving <see cref="loginResult"/> unchanged.
        /// </summary>
        /// <remarks>Cancelling <paramref name="cancellationToken"/> abandons the call: it returns the failed envelope with an <see cref="OperationCanceledException"/>.</remarks>
        public Task<ApiResult<LoginResult>> Login(string username, string password, CancellationToken cancellationToken = default)
        {
            var registry = ControllerManagerManager.Instance;
            return Task.Run(async () =>
            {
                try
                {
                    var encrypted = EncryptUtility.AESEncrypt(password, AesConfig.key, AesConfig.iv);
                    var text = FormEncoder.Stringify(new Login { username = username, password = encrypted });
                    var result = await WebUtils.SendForEnvelope<LoginResult>("/login", "POST", text, null, authenticated: false, cancellationToken)
                        .ConfigureAwait(false);
                    var data = result.data;
                    if (data != null)
                    {
                        var cookies = registry.GetController<CookieManager>(ControllerManagerEnum.Cookie);
                        cookies?.Add(RequestHeader.XAccessToken, data.token);
                        cookies?.Add(RequestHeader.TokenType, data.tokenType);
                    }
                    loginResult = data;
                    return result;
                }
                catch (OperationCanceledException e)
                {
                    DebugUtil.Log("login abandoned: " + e.Message);
                    return new ApiResult<LoginResult> { e = e };
                }
                catch (Exception e)
                {
                    DebugUtil.LogError("login failed: " + e.Message);
                    return new ApiResult<LoginResult> { e = e };
                }
            });
        }
    }
}
