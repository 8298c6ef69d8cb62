namespace DevServer;

/// <summary>Upper bounds on what a client may send; longer input is refused, never cut.</summary>
internal static class Limits
{
    public const int BodyBytes = 1024 * 1024;
    public const int HeaderCode = 8;
    public const int Credential = 256;
    public const int Email = 254;
    public const int Name = 32;
    public const int IdToken = 8192;
    public const int PushToken = 4096;
    public const int OrderId = 128;
    public const int PackageName = 255;
    public const int ProductId = 128;
    public const int PurchaseTime = 64;
    public const int PurchaseToken = 4096;
}
