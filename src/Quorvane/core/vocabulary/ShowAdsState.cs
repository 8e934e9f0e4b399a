namespace Quorvane.Core.Vocabulary;

/// <summary>The advertising-consent answer kept in the preferences as a byte.</summary>
public enum ShowAdsState : byte
{
    NotAccepted = 0,
    Personalized = 1,
    NonPersonalized = 2,
}
