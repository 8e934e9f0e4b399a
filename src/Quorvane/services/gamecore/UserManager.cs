namespace GameCore;

/// <summary>The console user list: always a single-user game with no signed-in user here.</summary>
public sealed class UserManager
{
    public const bool IsSingleUserGame = true;

    public enum UserOpResult
    {
        Success = 0,
        NoDefaultUser = 1,
        ResolveUserIssueRequired = 2,
        UnclearedVetoes = 3,
        UnknownError = 4,
    }

    public enum State
    {
        Initializing = 0,
        GetContext = 1,
        WaitForAddingUser = 2,
        GetBasicInfo = 3,
        InitializeNetwork = 4,
        GrabAchievements = 5,
        UserDisplayImage = 6,
        ReturnMuteList = 7,
        ReturnAvoidList = 8,
        UserPermissionsCheck = 9,
        WaitForNextTask = 10,
        Error = 11,
        Idle = 12,
        End = 13,
    }

    public List<UserData> UserDataList { get; } = [];

    /// <summary>Always empty here; writes are ignored.</summary>
    public UserData? PrimaryUser
    {
        get => null;
        set { }
    }

    public sealed class UserData;
}
