using Microsoft.Data.Sqlite;

namespace DevServer.Data;

/// <summary>
/// Ordered schema migrations. Version N is the state after the first N entries ran. Append new
/// migrations at the end; never edit one that has shipped, since existing files already ran it.
/// </summary>
internal static class Schema
{
    private static readonly string[] Migrations =
    [
        // 1: accounts and the sessions their API keys open.
        """
        CREATE TABLE accounts (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            email TEXT NOT NULL UNIQUE,
            is_guest INTEGER NOT NULL,
            created INTEGER NOT NULL
        );
        CREATE TABLE sessions (
            key_hash BLOB PRIMARY KEY,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            expires INTEGER NOT NULL
        );
        CREATE INDEX sessions_expires ON sessions(expires);
        """,

        // 2: reported store purchases, each order and each purchase token once.
        """
        CREATE TABLE purchases (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            order_id TEXT NOT NULL UNIQUE,
            token_hash BLOB NOT NULL UNIQUE,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            product_id TEXT NOT NULL,
            crystals INTEGER NOT NULL,
            purchase_time TEXT NOT NULL,
            recorded INTEGER NOT NULL
        );
        CREATE INDEX purchases_account ON purchases(account_id);
        """,

        // 3: each player's purse, one row per currency, as the client last reported it.
        """
        CREATE TABLE purses (
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            currency INTEGER NOT NULL,
            amount INTEGER NOT NULL CHECK (amount >= 0),
            PRIMARY KEY (account_id, currency)
        );
        """,

        // 4: each player's tutorial checkpoint; no row is a player who has not started (0).
        """
        CREATE TABLE tutorial_progress (
            account_id INTEGER PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
            checkpoint INTEGER NOT NULL
        );
        """,

        // 5: each player's village: profile, owned maps, structures, obstacles, army stock and battle logs.
        """
        CREATE TABLE players (
            account_id INTEGER PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
            username TEXT NOT NULL,
            level INTEGER NOT NULL,
            experience INTEGER NOT NULL,
            trophy INTEGER NOT NULL,
            idpantheon INTEGER NOT NULL,
            created INTEGER NOT NULL
        );
        CREATE TABLE player_maps (
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            map_index INTEGER NOT NULL CHECK (map_index BETWEEN 0 AND 8),
            PRIMARY KEY (account_id, map_index)
        );
        CREATE TABLE player_structures (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            map_index INTEGER NOT NULL CHECK (map_index BETWEEN 0 AND 8),
            kind INTEGER NOT NULL,
            level INTEGER NOT NULL,
            x INTEGER NOT NULL,
            z INTEGER NOT NULL,
            progress REAL NOT NULL,
            coin INTEGER NOT NULL,
            mana INTEGER NOT NULL,
            dark_mana INTEGER NOT NULL,
            unit_capacity INTEGER NOT NULL,
            hit_points INTEGER NOT NULL
        );
        CREATE INDEX player_structures_account ON player_structures(account_id, map_index);
        CREATE TABLE player_obstacles (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            map_index INTEGER NOT NULL CHECK (map_index BETWEEN 0 AND 8),
            kind INTEGER NOT NULL,
            x INTEGER NOT NULL,
            z INTEGER NOT NULL,
            index_so INTEGER NOT NULL,
            progress INTEGER NOT NULL,
            reward INTEGER NOT NULL
        );
        CREATE INDEX player_obstacles_account ON player_obstacles(account_id);
        CREATE TABLE player_armies (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            idcharacter INTEGER NOT NULL,
            level INTEGER NOT NULL,
            qty INTEGER NOT NULL,
            in_progress INTEGER NOT NULL,
            progress_counter REAL NOT NULL,
            total_time REAL NOT NULL,
            updated INTEGER NOT NULL,
            UNIQUE (account_id, idcharacter)
        );
        CREATE TABLE battle_logs (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            attack_or_defense INTEGER NOT NULL CHECK (attack_or_defense IN (0, 1)),
            log TEXT NOT NULL,
            created INTEGER NOT NULL
        );
        CREATE INDEX battle_logs_account ON battle_logs(account_id, attack_or_defense, created);
        """,

        // 6: each player's biodata, inbox messages, and the clans with their memberships and invitations.
        """
        CREATE TABLE player_biodata (
            account_id INTEGER PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
            bod TEXT NOT NULL,
            gender INTEGER NOT NULL
        );
        CREATE TABLE inbox_messages (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            sender_name TEXT NOT NULL,
            sender_division TEXT NOT NULL,
            title TEXT NOT NULL,
            message TEXT NOT NULL,
            is_read INTEGER NOT NULL CHECK (is_read IN (0, 1)),
            created INTEGER NOT NULL
        );
        CREATE INDEX inbox_messages_account ON inbox_messages(account_id, created);
        CREATE TABLE clans (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            name TEXT NOT NULL,
            description TEXT NOT NULL,
            icon INTEGER NOT NULL,
            type INTEGER NOT NULL,
            min_trophy INTEGER NOT NULL,
            max_members INTEGER NOT NULL,
            location TEXT NOT NULL,
            total_point INTEGER NOT NULL,
            wars_won INTEGER NOT NULL,
            war_win_streak INTEGER NOT NULL,
            war_frequency INTEGER NOT NULL,
            created INTEGER NOT NULL
        );
        CREATE TABLE clan_members (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            clan_id INTEGER NOT NULL REFERENCES clans(id) ON DELETE CASCADE,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            user_type INTEGER NOT NULL CHECK (user_type BETWEEN 1 AND 4),
            user_status INTEGER NOT NULL CHECK (user_status IN (1, 2)),
            inviter_id INTEGER REFERENCES accounts(id) ON DELETE SET NULL,
            created INTEGER NOT NULL,
            UNIQUE (clan_id, account_id)
        );
        CREATE INDEX clan_members_account ON clan_members(account_id, user_status);
        """,
        // 7: a structure keeps its place in its map's list as the client appended it (slot, counted from 0
        // per map), a running construction its start and a running obstacle removal its start (Unix seconds).
        """
        ALTER TABLE player_structures ADD COLUMN slot INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE player_structures ADD COLUMN build_started INTEGER;
        UPDATE player_structures SET slot = (
            SELECT count(*) FROM player_structures AS earlier
            WHERE earlier.account_id = player_structures.account_id
              AND earlier.map_index = player_structures.map_index
              AND earlier.id < player_structures.id);
        CREATE UNIQUE INDEX player_structures_slot ON player_structures(account_id, map_index, slot);
        ALTER TABLE player_obstacles ADD COLUMN removal_started INTEGER;
        """,
        // 8: when each player's mines of a currency were last emptied (Unix seconds), for the mining seconds of the stats.
        """
        CREATE TABLE mining_clocks (
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            currency INTEGER NOT NULL CHECK (currency BETWEEN 1 AND 3),
            since INTEGER NOT NULL,
            PRIMARY KEY (account_id, currency)
        );
        """,
        // 9: a guest's e-mail opens its account by itself, so it is kept as its hash, like an API key;
        // the e-mail column keeps a placeholder that is no address (see AfterMigration).
        """
        ALTER TABLE accounts ADD COLUMN email_hash BLOB;
        CREATE UNIQUE INDEX accounts_email_hash ON accounts(email_hash);
        """,
        // 10: the laboratory's running research of a type ends at this time (Unix seconds); null when none runs.
        """
        ALTER TABLE player_armies ADD COLUMN research_ends INTEGER;
        """,
        // 11: each player's best stars in each quest level, which the crystal reward follows.
        """
        CREATE TABLE quest_stars (
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            idquest INTEGER NOT NULL,
            stars INTEGER NOT NULL,
            PRIMARY KEY (account_id, idquest)
        );
        """,
        // 12: each player's shield: when it ends (Unix seconds) and the length of the one last bought.
        """
        CREATE TABLE player_shields (
            account_id INTEGER PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
            ends INTEGER NOT NULL,
            length INTEGER NOT NULL
        );
        """,
        // 13: the e-mail invitations each player sent, and the feedback players wrote.
        """
        CREATE TABLE email_referrals (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            email TEXT NOT NULL,
            is_active INTEGER NOT NULL CHECK (is_active IN (0, 1)),
            created INTEGER NOT NULL,
            UNIQUE (account_id, email)
        );
        CREATE TABLE feedback (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            subject TEXT NOT NULL,
            content TEXT NOT NULL,
            created INTEGER NOT NULL
        );
        """,
        // 14: each player's friend address (a random code, never the sign-in e-mail) and the friendships,
        // one row per direction so each side lists the other (IF NOT EXISTS: a file rewound to an older
        // version keeps them).
        """
        CREATE TABLE IF NOT EXISTS friend_codes (
            account_id INTEGER PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
            code TEXT NOT NULL UNIQUE
        );
        CREATE TABLE IF NOT EXISTS friends (
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            friend_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            created INTEGER NOT NULL,
            PRIMARY KEY (account_id, friend_id)
        );
        """,
        // 15: when each account last logged out (Unix seconds; null before its first logout), which the
        // battle logs measure the defences since.
        """
        ALTER TABLE accounts ADD COLUMN last_logout INTEGER;
        """,
        // 16: the attacks the server offered (2013, 3019), each answered by at most one report (3008): who may
        // attack whom, the loot on offer, both trophy counts, the defender's village as offered and the battle's
        // seed (IF NOT EXISTS: a file rewound to an older version keeps them).
        """
        CREATE TABLE IF NOT EXISTS attack_offers (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            attacker_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            defender_id INTEGER NOT NULL,
            coin INTEGER NOT NULL,
            mana INTEGER NOT NULL,
            dark_mana INTEGER NOT NULL,
            attacker_trophy INTEGER NOT NULL,
            defender_trophy INTEGER NOT NULL,
            village TEXT NOT NULL,
            battle_seed INTEGER NOT NULL,
            created INTEGER NOT NULL,
            state INTEGER NOT NULL DEFAULT 0 CHECK (state IN (0, 1, 2)),
            report_hash BLOB
        );
        CREATE INDEX IF NOT EXISTS attack_offers_attacker ON attack_offers(attacker_id);
        """,
        // 17: the checks of the village's changes: when a structure's construction last ended on the
        // server's clock (a speed-up sent just after still counts), the cell a wall left while its row's
        // moves arrive, the crystals a player held at the last army report (a training speed-up pays
        // from them), and each player's window for new obstacles (IF NOT EXISTS: a file rewound to an
        // older version keeps them).
        """
        CREATE TABLE IF NOT EXISTS construction_ends (
            structure_id INTEGER PRIMARY KEY REFERENCES player_structures(id) ON DELETE CASCADE,
            ended INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS wall_rests (
            structure_id INTEGER PRIMARY KEY REFERENCES player_structures(id) ON DELETE CASCADE,
            x INTEGER NOT NULL,
            z INTEGER NOT NULL,
            moved INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS obstacle_windows (
            account_id INTEGER PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
            opened INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS army_crystals (
            account_id INTEGER PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
            crystals INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS obstacle_spawns (
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            map_index INTEGER NOT NULL CHECK (map_index BETWEEN 0 AND 8),
            spawned INTEGER NOT NULL,
            PRIMARY KEY (account_id, map_index)
        );
        """,
        // 18: the purse as the server's own ledger explains it, beside the figure answered: ahead is the
        // ledger less that figure (a spend shown before the server charged it; below 0, a credit shown
        // before the server heard of it), no row being 0; the loot each quest level still holds for each
        // player; the loot a battle just fought may still bring into the purse, until a time (Unix seconds).
        """
        CREATE TABLE IF NOT EXISTS purse_ledger (
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            currency INTEGER NOT NULL,
            ahead INTEGER NOT NULL,
            PRIMARY KEY (account_id, currency)
        );
        CREATE TABLE IF NOT EXISTS quest_loot (
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            idquest INTEGER NOT NULL,
            coin INTEGER NOT NULL CHECK (coin >= 0),
            mana INTEGER NOT NULL CHECK (mana >= 0),
            dark_mana INTEGER NOT NULL CHECK (dark_mana >= 0),
            PRIMARY KEY (account_id, idquest)
        );
        CREATE TABLE IF NOT EXISTS battle_loot (
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            currency INTEGER NOT NULL CHECK (currency BETWEEN 1 AND 3),
            amount INTEGER NOT NULL CHECK (amount >= 0),
            until INTEGER NOT NULL,
            PRIMARY KEY (account_id, currency)
        );
        """,
        // 19: the clans the server ships for new players to join (by the key of data/clans/clans.json;
        // they stay when their last member leaves), and the achievement rewards each player has claimed.
        """
        CREATE TABLE IF NOT EXISTS authored_clans (
            key TEXT PRIMARY KEY,
            clan_id INTEGER NOT NULL UNIQUE REFERENCES clans(id) ON DELETE CASCADE
        );
        CREATE TABLE IF NOT EXISTS achievement_claims (
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            achievement TEXT NOT NULL,
            crystal INTEGER NOT NULL,
            experience INTEGER NOT NULL,
            claimed INTEGER NOT NULL,
            PRIMARY KEY (account_id, achievement)
        );
        """,
        // 20: what a replay of an offered attack needs beside the offer: the room the attacker's purse had
        // for loot when the attack was offered (the storages' maximum less the figure held) and the
        // defender's pantheon, whose hero the altar fires with (IF NOT EXISTS: a file rewound to an older
        // version keeps them).
        """
        CREATE TABLE IF NOT EXISTS attack_offer_starts (
            offer_id INTEGER PRIMARY KEY REFERENCES attack_offers(id) ON DELETE CASCADE,
            room_coin INTEGER NOT NULL CHECK (room_coin >= 0),
            room_mana INTEGER NOT NULL CHECK (room_mana >= 0),
            room_dark_mana INTEGER NOT NULL CHECK (room_dark_mana >= 0),
            defender_pantheon INTEGER NOT NULL
        );
        """,
    ];

    /// <summary>Steps a migration needs beyond SQL, run right after it, by the version it reaches.</summary>
    private static readonly Dictionary<int, Action<SqliteConnection>> AfterMigration = new()
    {
        [9] = Accounts.HashGuestEmails,
    };

    public static int LatestVersion => Migrations.Length;

    public static int Migrate(SqliteConnection connection)
    {
        connection.Command("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)").ExecuteNonQuery();
        var stored = connection.Command("SELECT max(version) FROM schema_version").ExecuteScalar();
        var version = stored is long v ? (int)v : 0;
        if (version > LatestVersion)
        {
            throw new DevServerStartException(
                $"The database is at schema version {version}, newer than this server's {LatestVersion}; it was left as it is.");
        }

        for (; version < LatestVersion; version++)
        {
            connection.Command(Migrations[version]).ExecuteNonQuery();
            if (AfterMigration.TryGetValue(version + 1, out var step))
            {
                step(connection);
            }
        }

        connection.Command("DELETE FROM schema_version").ExecuteNonQuery();
        connection.Command("INSERT INTO schema_version (version) VALUES ($v)", ("$v", version)).ExecuteNonQuery();
        return version;
    }
}
