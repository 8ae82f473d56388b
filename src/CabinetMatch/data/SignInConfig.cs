namespace CabinetMatch;

/// <summary>The sign-in table ("Config/SignInConfig").</summary>
public sealed class SignInConfig
{
    public SignInData[] signin = [];
}

/// <summary>One sign-in day.</summary>
public sealed class SignInData
{
    public int id;
    public int[] itemType = [];
    public string[] num = [];
}
