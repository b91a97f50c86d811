namespace Quorvane.Leaderboard;

/// <summary>Settings of the leaderboard service, bound from the "Leaderboard" configuration section.</summary>
public sealed class LeaderboardSettings
{
    /// <summary>The configuration section the settings are read from.</summary>
    public const string SectionName = "Leaderboard";

    /// <summary>Path prefix in front of every endpoint, "" or like "/games/quorvane".</summary>
    public string BasePath { get; set; } = "";

    /// <summary>Code in the download URL; required.</summary>
    public string ReadCode { get; set; } = "";

    /// <summary>Code in the upload URL; required.</summary>
    public string WriteCode { get; set; } = "";

    /// <summary>Name of the board the codes give access to.</summary>
    public string Board { get; set; } = "main";

    /// <summary>Most rows a download returns.</summary>
    public int MaxRows { get; set; } = 100;

    /// <summary>Loopback port Kestrel listens on; 0 picks a free one.</summary>
    public int Port { get; set; } = 5080;

    /// <summary>Which storage holds the boards.</summary>
    public StoreKind Store { get; set; } = StoreKind.Sqlite;

    /// <summary>SQLite file; a relative path is taken from the app's own folder.</summary>
    public string SqlitePath { get; set; } = "leaderboard.db";

    /// <summary>StackExchange.Redis configuration string, e.g. "127.0.0.1:6379".</summary>
    public string RedisConnection { get; set; } = "127.0.0.1:6379";

    /// <summary>Prefix of every Redis key the service writes.</summary>
    public string RedisKeyPrefix { get; set; } = "quorvane:lb:";

    /// <summary>Uploads one client address may make per window.</summary>
    public int UploadsPerWindow { get; set; } = 60;

    /// <summary>Length of the upload rate-limit window in seconds.</summary>
    public int WindowSeconds { get; set; } = 60;

    /// <summary>With Redis: seconds a delivered verification job may go unacknowledged before another instance takes it
    /// over. Keep it a few seconds above the longest a verification may take, or a slow job is verified twice.</summary>
    public int VerifyClaimIdleSeconds { get; set; } = 15;

    /// <summary>With Redis: deliveries of one job after which it is dead-lettered instead of handed out again.</summary>
    public int VerifyMaxDeliveries { get; set; } = 3;

    /// <summary>Take the client address from X-Forwarded-For sent by a reverse proxy on this machine.</summary>
    public bool BehindProxy { get; set; }

    /// <summary>Serve OpenTelemetry metrics in Prometheus form at "{BasePath}/metrics" (off unless set).</summary>
    public bool Metrics { get; set; }

    /// <summary>Refuse uploads that no run token vouches for (the old add endpoint, runs played offline) with 403.</summary>
    public bool RefuseUnverified { get; set; }

    /// <summary>The key that signs run tokens (at least 16 characters); unset, the service makes one and keeps it in its store. Never logged.</summary>
    public string RunTokenKey { get; set; } = "";

    /// <summary>Minutes a run token is good for from its issue; a used nonce is kept as long.</summary>
    public int RunTokenMaxAgeMinutes { get; set; } = 120;

    /// <summary>Seconds a run's simulated time may exceed the wall time since its token was issued (clocks of instances, rounding).</summary>
    public int RunTokenToleranceSeconds { get; set; } = 5;

    /// <summary>Threads that replay uploaded runs; 0 means one per core.</summary>
    public int VerificationWorkers { get; set; }

    /// <summary>Most physics steps an uploaded run may last (50 a second); a longer one is refused unplayed.</summary>
    public long MaxReplaySteps { get; set; } = 90_000;

    /// <summary>Seconds of wall time one replay may take before it is refused.</summary>
    public double ReplayBudgetSeconds { get; set; } = 10;

    /// <summary>Most uploaded runs waiting for a verifier in this process; an upload beyond it gets 503.</summary>
    public int MaxQueuedRuns { get; set; } = 10_000;

    /// <summary>The game's content folder the replays play; empty means the "content" folder beside the app.</summary>
    public string ContentRoot { get; set; } = "";

    /// <summary>Every problem with the settings, each naming its configuration key; empty when they are usable.</summary>
    public IReadOnlyList<string> Validate()
    {
        var errors = new List<string>();
        CheckCode(errors, nameof(ReadCode), ReadCode);
        CheckCode(errors, nameof(WriteCode), WriteCode);
        if (ReadCode.Length > 0 && ReadCode == WriteCode)
        {
            errors.Add($"{Key(nameof(ReadCode))} and {Key(nameof(WriteCode))} must differ, or the public read code would allow uploads.");
        }

        if (BasePath.Length > 0 && (BasePath[0] != '/' || BasePath.EndsWith('/') || !BasePath.All(c => IsUnreserved(c) || c == '/')))
        {
            errors.Add($"{Key(nameof(BasePath))} must be empty or look like \"/games/quorvane\" (leading slash, no trailing slash).");
        }

        if (Board.Length is 0 or > 64 || !Board.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
        {
            errors.Add($"{Key(nameof(Board))} must be 1 to 64 letters, digits, '-' or '_'.");
        }

        CheckRange(errors, nameof(MaxRows), MaxRows, 1, 10_000);
        CheckRange(errors, nameof(Port), Port, 0, 65_535);
        CheckRange(errors, nameof(UploadsPerWindow), UploadsPerWindow, 1, 1_000_000);
        CheckRange(errors, nameof(WindowSeconds), WindowSeconds, 1, 86_400);
        if (RunTokenKey.Length is > 0 and < 16)
        {
            errors.Add($"{Key(nameof(RunTokenKey))} must be at least 16 characters, or unset so the service makes one.");
        }

        CheckRange(errors, nameof(RunTokenMaxAgeMinutes), RunTokenMaxAgeMinutes, 1, 7 * 24 * 60);
        CheckRange(errors, nameof(RunTokenToleranceSeconds), RunTokenToleranceSeconds, 0, 3_600);
        CheckRange(errors, nameof(VerificationWorkers), VerificationWorkers, 0, 1_024);
        CheckRange(errors, nameof(MaxQueuedRuns), MaxQueuedRuns, 1, 1_000_000);
        if (MaxReplaySteps is < 1 or > 10_000_000)
        {
            errors.Add($"{Key(nameof(MaxReplaySteps))} must be between 1 and 10000000.");
        }

        if (!(ReplayBudgetSeconds is >= 0.01 and <= 3_600))
        {
            errors.Add($"{Key(nameof(ReplayBudgetSeconds))} must be between 0.01 and 3600.");
        }

        if (Store == StoreKind.Sqlite && string.IsNullOrWhiteSpace(SqlitePath))
        {
            errors.Add($"{Key(nameof(SqlitePath))} is required when {Key(nameof(Store))} is Sqlite.");
        }

        if (Store == StoreKind.Redis && string.IsNullOrWhiteSpace(RedisConnection))
        {
            errors.Add($"{Key(nameof(RedisConnection))} is required when {Key(nameof(Store))} is Redis.");
        }

        if (RedisKeyPrefix.Any(c => c is '{' or '}' || char.IsWhiteSpace(c)))
        {
            errors.Add($"{Key(nameof(RedisKeyPrefix))} must not hold braces or spaces.");
        }

        CheckRange(errors, nameof(VerifyClaimIdleSeconds), VerifyClaimIdleSeconds, 1, 3_600);
        CheckRange(errors, nameof(VerifyMaxDeliveries), VerifyMaxDeliveries, 1, 100);
        // A replay still within its budget must never look abandoned, or a live instance's job is taken and run twice.
        if (Store == StoreKind.Redis && VerifyClaimIdleSeconds <= ReplayBudgetSeconds)
        {
            errors.Add($"{Key(nameof(VerifyClaimIdleSeconds))} must be greater than {Key(nameof(ReplayBudgetSeconds))}.");
        }

        return errors;
    }

    /// <summary>Throws with every problem listed when the settings are unusable.</summary>
    public void EnsureValid()
    {
        var errors = Validate();
        if (errors.Count > 0)
        {
            throw new InvalidOperationException("The leaderboard settings are not usable: " + string.Join(" ", errors));
        }
    }

    private static string Key(string property) => $"{SectionName}:{property}";

    // The game appends the codes to its URLs without escaping, so they must be plain URL characters.
    private static void CheckCode(List<string> errors, string property, string value)
    {
        if (value.Length == 0)
        {
            errors.Add($"{Key(property)} is required.");
        }
        else if (value.Length > 128 || !value.All(IsUnreserved))
        {
            errors.Add($"{Key(property)} must be at most 128 letters, digits, '-', '.', '_' or '~'.");
        }
    }

    private static void CheckRange(List<string> errors, string property, int value, int min, int max)
    {
        if (value < min || value > max)
        {
            errors.Add($"{Key(property)} must be between {min} and {max}.");
        }
    }

    private static bool IsUnreserved(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~';
}
