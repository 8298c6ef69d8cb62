namespace Game.Net;

/// <summary>Answer of 2020, the languages the server offers; the status is read through <see cref="CallBackAPIDataGlobal"/>.</summary>
public class LanguageOptions
{
    public List<LanguageOptionsDetail>? data;
}

public class LanguageOptionsDetail
{
    /// <summary>The language id; 1 is Indonesian.</summary>
    public int idlanguage_change;

    /// <summary>The language's name as the list shows it.</summary>
    public string? title;
}

/// <summary>Answer of 2021, every text of one language; the status is read through <see cref="CallBackAPIDataGlobal"/>.</summary>
public class ListRawLanguageDatabase
{
    public List<RawLanguageDatabase>? data;
}

public class RawLanguageDatabase
{
    public int idlanguage;
    public int idlanguage_variable;

    /// <summary>The key the text belongs to.</summary>
    public string? title_variable;

    public string? title;
}
