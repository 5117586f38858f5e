namespace SDK;

/// <summary>The codes of <see cref="ICallBackManager.OnException"/>.</summary>
public static class ErrorCode
{
    public const int INIT_FAILED = -2;
    public const int LOGIN_FAILED = -3;
    public const int LOGOUT_FAILED = -4;
    public const int HAS_FASTLOGIN_FAILED = -5;
    public const int GET_LOGOUT_TYPE_FAILED = -6;
    public const int PAY_FAILED = -7;

    /// <summary>Also the code of any answer that could not be read or handled.</summary>
    public const int NOT_INIT = -100;
}
