using System.Net;
using System.Threading.RateLimiting;

namespace DevServer.Auth;

/// <summary>
/// How often one client address may sign in and make new accounts: token buckets of the framework's
/// rate limiting, one per address, refilled a token at a time. The game signs in once or twice per
/// start, once per return from the background and once per purchase, far below either limit.
/// </summary>
internal sealed class SignInLimits : IDisposable
{
    private readonly PartitionedRateLimiter<IPAddress> _signIns;
    private readonly PartitionedRateLimiter<IPAddress> _newAccounts;

    public SignInLimits(DevServerOptions options)
    {
        _signIns = PerAddress(options.SignInsPerMinute, TimeSpan.FromMinutes(1));
        _newAccounts = PerAddress(options.NewAccountsPerHour, TimeSpan.FromHours(1));
    }

    /// <summary>Takes one sign-in of the address; false when it has had its share for now.</summary>
    public bool TrySignIn(IPAddress? address) => Take(_signIns, address);

    /// <summary>Takes one new account of the address; false when it has had its share for now.</summary>
    public bool TryNewAccount(IPAddress? address) => Take(_newAccounts, address);

    public void Dispose()
    {
        _signIns.Dispose();
        _newAccounts.Dispose();
    }

    private static bool Take(PartitionedRateLimiter<IPAddress> limiter, IPAddress? address)
    {
        using var lease = limiter.AttemptAcquire(Normal(address));
        return lease.IsAcquired;
    }

    // one client reached over IPv4 or as an IPv4-mapped IPv6 address is one partition
    private static IPAddress Normal(IPAddress? address) =>
        address == null ? IPAddress.None : address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;

    private static PartitionedRateLimiter<IPAddress> PerAddress(int permits, TimeSpan period) =>
        PartitionedRateLimiter.Create<IPAddress, IPAddress>(address => RateLimitPartition.GetTokenBucketLimiter(address, _ =>
            new TokenBucketRateLimiterOptions
            {
                TokenLimit = permits,
                TokensPerPeriod = 1,
                ReplenishmentPeriod = period / permits,
                QueueLimit = 0,
                AutoReplenishment = true,
            }));
}
