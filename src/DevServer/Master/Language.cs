namespace DevServer.Master;

/// <summary>The languages the server has texts in, by the client's language id.</summary>
public enum Language
{
    Indonesian = 1,
    English = 2,
}

/// <summary>One text in both server languages.</summary>
internal sealed record LocalText(string English, string Indonesian)
{
    public string In(Language language) => language == Language.Indonesian ? Indonesian : English;
}
