/*
 * Builds translation data and components for the localisation tests. Sets makes one
 * TranslatedImageSet per selectable language, and Install hands them to a TranslationController in
 * the current world, so a World must be current before Install or Binder is called. Binder makes
 * an object with a renderer and the translating component under test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;

namespace Quorvane.Tests.Core.Localisation;

/// <summary>The 14 selectable languages, each with its own wording of two texts, installed in the current world.</summary>
internal static class LanguageFixture
{
    public static TranslatedImageSet[] Sets(Func<SupportedLangs, IReadOnlyList<ImageData>?>? images = null)
    {
        var sets = new TranslatedImageSet[TranslationController.SelectableLanguageCount];
        for (var i = 0; i < sets.Length; i++)
        {
            // The index is the enum value, which lets tests reach a language with
            // Languages[(int)id].
            var id = (SupportedLangs)i;
            // One key, tab and text per line, the format LanguageUnit parses.
            var data = $"BackButton\tBack {id}\nExitButton\tExit {id}\n";
            sets[i] = new TranslatedImageSet(id.ToString(), NameOf(id), id, data, images?.Invoke(id));
        }

        return sets;
    }

    public static TranslationController Install(Func<SupportedLangs, IReadOnlyList<ImageData>?>? images = null)
    {
        var sets = Sets(images);
        return Install(sets, sets[0]);
    }

    /// <summary>Puts a controller with these languages in the current world, as a scene would hold it.</summary>
    public static TranslationController Install(IReadOnlyList<TranslatedImageSet> languages, TranslatedImageSet fallback)
    {
        var gameObject = new GameObject("TranslationController");
        // Languages and fallback are assigned before the build scope closes, so the controller
        // does not start without them. The caller gets the controller only after the scope is
        // disposed.
        using (World.Current.BeginBuild())
        {
            var controller = gameObject.AddComponent<TranslationController>();
            controller.Languages = languages;
            controller.FallbackLanguageImageSet = fallback;
            return controller;
        }
    }

    public static string NameOf(SupportedLangs id) => id + " name";

    public static ProceduralSprite Picture(string name) => new(name, Vector2.One, []);

    /// <summary>
    /// The renderer goes on first because setUp may fetch it, and setUp runs inside the build
    /// scope, before the component comes to life.
    /// </summary>
    public static T Binder<T>(string name, Action<T>? setUp = null, bool text = true)
        where T : Component, new()
    {
        var gameObject = new GameObject(name);
        T binder;
        using (World.Current.BeginBuild())
        {
            if (text)
            {
                gameObject.AddComponent<TextRenderer>();
            }
            else
            {
                gameObject.AddComponent<SpriteRenderer>();
            }

            binder = gameObject.AddComponent<T>();
            setUp?.Invoke(binder);
        }

        return binder;
    }
}
