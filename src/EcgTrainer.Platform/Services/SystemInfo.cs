namespace EcgTrainer.Platform.Services;

/// <summary>Reads the language from the environment (LANGUAGE, LC_ALL, LC_MESSAGES, LANG), since the app runs with invariant globalization.</summary>
public sealed class SystemInfo : ISystemInfo
{
    public string SystemLanguage
    {
        get
        {
            foreach (var v in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
            {
                var value = Environment.GetEnvironmentVariable(v);
                // "C" and "POSIX" name no language, so the search goes on to the next variable;
                // the first other non-empty value decides.
                if (!string.IsNullOrEmpty(value) && value != "C" && value != "POSIX") return NameOf(value);
            }
            return "Unknown";
        }
    }

    // The paper size follows LC_PAPER where it is set, as the system's own print dialogues do.
    public string SystemCountry
    {
        get
        {
            foreach (var v in new[] { "LC_PAPER", "LC_ALL", "LANG" })
            {
                var value = Environment.GetEnvironmentVariable(v);
                if (!string.IsNullOrEmpty(value) && value != "C" && value != "POSIX") return CountryOf(value);
            }
            return "";
        }
    }

    /// <summary>The country of a locale name ("en_US.UTF-8", "pt-BR"), or "".</summary>
    public static string CountryOf(string locale)
    {
        var parts = locale.Split(':')[0].Split('.')[0].Split('@')[0].Split('_', '-');
        return parts.Length >= 2 && parts[1].Length == 2 && parts[1].All(char.IsAsciiLetter) ? parts[1].ToUpperInvariant() : "";
    }

    public static string NameOf(string locale)
    {
        // Keeps the first entry of a list, then drops encoding and region: "de_AT.UTF-8:en"
        // becomes "de_AT.UTF-8", "de_AT", then "de".
        var code = locale.Split(':')[0].Split('.')[0].Split('_', '-')[0].ToLowerInvariant();
        return code switch
        {
            "de" => "German",
            "en" => "English",
            "es" => "Spanish",
            "pt" => "Portuguese",
            "fr" => "French",
            "it" => "Italian",
            "nl" => "Dutch",
            "pl" => "Polish",
            "ru" => "Russian",
            "tr" => "Turkish",
            "ja" => "Japanese",
            "zh" => "Chinese",
            "ko" => "Korean",
            "ar" => "Arabic",
            _ => "Unknown",
        };
    }
}
