namespace VornNet;

/// <summary>Which property of a game an AlterGame message changes.</summary>
public enum AlterGameTags : byte
{
    ChangePrivacy = 1,
}
