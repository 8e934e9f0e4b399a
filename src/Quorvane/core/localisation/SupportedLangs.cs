namespace Quorvane.Core.Localisation;

/// <summary>Language ids; the saved language is an index into <see cref="TranslationController.Languages"/>, which follows this order.</summary>
public enum SupportedLangs
{
    English = 0,
    Latam = 1,
    Brazilian = 2,
    Portuguese = 3,
    Korean = 4,
    Russian = 5,
    Dutch = 6,
    Filipino = 7,
    French = 8,
    German = 9,
    Italian = 10,
    Japanese = 11,
    Spanish = 12,
    SChinese = 13,
    TChinese = 14,
    Irish = 15,
}
