namespace Verbora.Server;

/// <summary>A learner's account and progress as stored (idle days not yet settled).</summary>
public sealed record LearnerSnapshot(
    string Uid,
    string Phonenumber,
    string Fullname,
    string InviteCode,
    string? InviterPhonenumber,
    bool Confirmed,
    int Level,
    int XpInLevel,
    int XpForLevel,
    string Stage,
    DateOnly LastActiveOn);
