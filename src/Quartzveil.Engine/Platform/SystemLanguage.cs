/*
 * Sorts language codes into three; SystemFacts.LanguageFrom gives Other for any it does not
 * recognise.
 */
namespace Quartzveil.Engine;

public enum SystemLanguage
{
    English,
    Japanese,
    Other,
}
