using Microsoft.Data.Sqlite;

namespace DevServer.Data;

/// <summary>
/// What a player may do to a clan. Ranks are user types: a lower number is a higher rank
/// (1 leader, 2 co-leader, 3 elder, 4 member); only a member of rank 3 or higher acts on others,
/// and only on players below his own rank.
/// </summary>
internal static class ClanChanges
{
    /// <summary>The lowest rank that may remove, promote and invite: the elder.</summary>
    public const int LowestOfficer = 3;

    /// <summary>The coins a new clan costs; the client asks the same price before it sends the request.</summary>
    public const long CreatePrice = 50000;

    /// <summary>The first clan type, the one anybody may join without an invitation.</summary>
    public const int OpenType = 1;

    public enum Outcome
    {
        Done,
        NoSuchClan,
        Full,
        TooFewTrophies,
        NotOpen,
        AlreadyInClan,
        AlreadyAsked,
        NotAllowed,
        TooPoor,
        LeaderMustHandOver,
        NotInvited,
    }

    /// <summary>The caller's full membership, if any: a player is a member of one clan at most.</summary>
    public static MembershipRow? MembershipOf(SqliteConnection connection, long accountId) =>
        Clans.OfPlayer(connection, accountId, Clans.Joined).Select(m => m.Membership).FirstOrDefault();

    public static int MemberCount(SqliteConnection connection, long clanId) =>
        Convert.ToInt32(
            connection.Command("SELECT count(*) FROM clan_members WHERE clan_id = $c AND user_status = $s", ("$c", clanId), ("$s", Clans.Joined)).ExecuteScalar(),
            System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Makes a clan with the caller as its leader, paid from the caller's coins.</summary>
    public static (Outcome Outcome, long ClanId) Create(
        SqliteConnection connection, long accountId, string name, string description, int icon, int type, int minTrophy, int maxMembers, DateTimeOffset now)
    {
        if (MembershipOf(connection, accountId) != null)
        {
            return (Outcome.AlreadyInClan, 0);
        }

        // the money of the clan
        if (!Purses.Charge(connection, accountId, Purses.Coin, CreatePrice))
        {
            return (Outcome.TooPoor, 0);
        }

        var clanId = Clans.Create(connection, name, description, icon, type, minTrophy, maxMembers, now);
        Clans.AddMember(connection, clanId, accountId, Clans.Leader, Clans.Joined, null, now);
        return (Outcome.Done, clanId);
    }

    /// <summary>The caller joins an open clan that his trophies reach and that has room; an invitation he holds there is used up.</summary>
    public static Outcome Join(SqliteConnection connection, long accountId, long clanId, DateTimeOffset now)
    {
        var clan = Clans.Find(connection, clanId);
        if (clan == null)
        {
            return Outcome.NoSuchClan;
        }

        if (MembershipOf(connection, accountId) != null)
        {
            return Outcome.AlreadyInClan;
        }

        if (clan.Type != OpenType)
        {
            return Outcome.NotOpen;
        }

        var entry = Entry(connection, clan, accountId);
        if (entry != Outcome.Done)
        {
            return entry;
        }

        connection.Command("DELETE FROM clan_members WHERE clan_id = $c AND account_id = $a", ("$c", clanId), ("$a", accountId)).ExecuteNonQuery();
        Clans.AddMember(connection, clanId, accountId, Clans.Member, Clans.Joined, null, now);
        return Outcome.Done;
    }

    /// <summary>An officer of the clan invites a player who is in no clan and not invited there yet.</summary>
    public static Outcome Invite(SqliteConnection connection, long accountId, long clanId, long inviteeId, DateTimeOffset now)
    {
        var clan = Clans.Find(connection, clanId);
        if (clan == null)
        {
            return Outcome.NoSuchClan;
        }

        if (MembershipOf(connection, accountId) is not { } me || me.ClanId != clanId || me.UserType > LowestOfficer)
        {
            return Outcome.NotAllowed;
        }

        if (Villages.FindPlayer(connection, inviteeId) == null)
        {
            return Outcome.NotAllowed;
        }

        if (MembershipOf(connection, inviteeId) != null)
        {
            return Outcome.AlreadyInClan;
        }

        if (Row(connection, clanId, inviteeId) != null)
        {
            return Outcome.AlreadyAsked;
        }

        if (MemberCount(connection, clanId) >= clan.MaxMembers)
        {
            return Outcome.Full;
        }

        Clans.AddMember(connection, clanId, inviteeId, Clans.Member, Clans.Invited, accountId, now);
        return Outcome.Done;
    }

    /// <summary>The caller takes up an invitation he holds to the clan, when the clan still has room for him.</summary>
    public static Outcome Accept(SqliteConnection connection, long accountId, long clanId)
    {
        var clan = Clans.Find(connection, clanId);
        if (clan == null)
        {
            return Outcome.NoSuchClan;
        }

        var row = Row(connection, clanId, accountId);
        if (row is not { UserStatus: Clans.Invited, InviterId: not null })
        {
            return Outcome.NotInvited;
        }

        if (MembershipOf(connection, accountId) != null)
        {
            return Outcome.AlreadyInClan;
        }

        var entry = Entry(connection, clan, accountId);
        if (entry != Outcome.Done)
        {
            return entry;
        }

        connection.Command("UPDATE clan_members SET user_status = $s WHERE id = $m", ("$s", Clans.Joined), ("$m", row.Id)).ExecuteNonQuery();
        return Outcome.Done;
    }

    /// <summary>
    /// The caller leaves (or turns down an invitation), or an officer removes a player of lower rank.
    /// A leader with members leaves only after handing the clan over; the last member's clan is closed, unless the server ships it.
    /// </summary>
    public static Outcome LeaveOrRemove(SqliteConnection connection, long accountId, long clanId, long targetId)
    {
        if (Clans.Find(connection, clanId) == null)
        {
            return Outcome.NoSuchClan;
        }

        var target = Row(connection, clanId, targetId);
        if (target == null)
        {
            return Outcome.NotAllowed;
        }

        if (targetId == accountId)
        {
            var others = MemberCount(connection, clanId) - (target.UserStatus == Clans.Joined ? 1 : 0);
            if (target is { UserStatus: Clans.Joined, UserType: Clans.Leader } && others > 0)
            {
                return Outcome.LeaderMustHandOver;
            }

            Delete(connection, target.Id);
            if (others == 0 && !AuthoredClans.IsAuthored(connection, clanId))
            {
                connection.Command("DELETE FROM clans WHERE id = $c", ("$c", clanId)).ExecuteNonQuery();
            }

            return Outcome.Done;
        }

        if (Row(connection, clanId, accountId) is not { UserStatus: Clans.Joined } me || me.UserType > LowestOfficer || target.UserType <= me.UserType)
        {
            return Outcome.NotAllowed;
        }

        Delete(connection, target.Id);
        return Outcome.Done;
    }

    /// <summary>
    /// An officer gives a member of lower rank a role below his own. The leader may also make
    /// another member leader: he then steps down to co-leader, so a clan has one leader.
    /// </summary>
    public static Outcome ChangeRole(SqliteConnection connection, long accountId, long membershipId, int newType)
    {
        var target = ById(connection, membershipId);
        if (target is not { UserStatus: Clans.Joined } || newType < Clans.Leader || newType > Clans.Member)
        {
            return Outcome.NotAllowed;
        }

        if (Row(connection, target.ClanId, accountId) is not { UserStatus: Clans.Joined } me || me.UserType > LowestOfficer)
        {
            return Outcome.NotAllowed;
        }

        if (target.Id == me.Id)
        {
            // stepping down is allowed to anyone but the leader, who would leave the clan leaderless
            if (me.UserType == Clans.Leader || newType < me.UserType)
            {
                return Outcome.NotAllowed;
            }

            SetType(connection, me.Id, newType);
            return Outcome.Done;
        }

        if (target.UserType <= me.UserType)
        {
            return Outcome.NotAllowed;
        }

        if (newType == Clans.Leader && me.UserType == Clans.Leader)
        {
            SetType(connection, me.Id, Clans.Leader + 1);
            SetType(connection, target.Id, Clans.Leader);
            return Outcome.Done;
        }

        if (newType <= me.UserType)
        {
            return Outcome.NotAllowed;
        }

        SetType(connection, target.Id, newType);
        return Outcome.Done;
    }

    // room and the trophy floor, checked at a join and at an accepted invitation
    private static Outcome Entry(SqliteConnection connection, ClanRow clan, long accountId)
    {
        if (MemberCount(connection, clan.Id) >= clan.MaxMembers)
        {
            return Outcome.Full;
        }

        var trophies = Villages.FindPlayer(connection, accountId)?.Trophy ?? 0;
        return trophies < clan.MinTrophy ? Outcome.TooFewTrophies : Outcome.Done;
    }

    private static MembershipRow? Row(SqliteConnection connection, long clanId, long accountId) =>
        Clans.Memberships(connection, "m.clan_id = $c AND m.account_id = $a", ("$c", clanId), ("$a", accountId)).FirstOrDefault();

    private static MembershipRow? ById(SqliteConnection connection, long membershipId) =>
        Clans.Memberships(connection, "m.id = $m", ("$m", membershipId)).FirstOrDefault();

    private static void Delete(SqliteConnection connection, long membershipId) =>
        connection.Command("DELETE FROM clan_members WHERE id = $m", ("$m", membershipId)).ExecuteNonQuery();

    private static void SetType(SqliteConnection connection, long membershipId, int type) =>
        connection.Command("UPDATE clan_members SET user_type = $t WHERE id = $m", ("$t", type), ("$m", membershipId)).ExecuteNonQuery();
}
