/*
 * The explicit numbers keep each language's value independent of declaration order.
 */
namespace EcgTrainer.Localization;

public enum Language
{
    german = 0,
    english = 1,
    spanish = 2,
    port = 3,
    french = 4,
}
