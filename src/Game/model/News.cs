namespace Game.Model;

/// <summary>News category.</summary>
public enum KategoriWeEnum
{
    News = 1,
    Events = 2,
    Update = 3,
}

/// <summary>One news article of the news page; title/content and judul/deskripsi are the two languages.</summary>
public class ArticleNews
{
    public int id;
    public KategoriWeEnum id_kategori;
    public string? title;
    public string? judul;
    public string? content;
    public string? deskripsi;
    public string? images;
    public string? date;
    public DetailAnnounce? detailAnnounce;
}

/// <summary>The detail page of one article; status is true when the page delivered it.</summary>
public class DetailAnnounce
{
    public bool status;
    public string? title;
    public string? judul;
    public string? content;
    public string? deskripsi;
    public string? date;
}

/// <summary>The news store: the two page addresses and the last downloaded articles.</summary>
public class NewsEventSO
{
    public string? base_url;
    public string? override_url_detail;
    public List<ArticleNews>? eventNewsDatas;
}
