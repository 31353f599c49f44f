-- Level and experience of each learner, and the idle spell bookkeeping.
-- last_active_on is a calendar date (yyyy-MM-dd) in the school's time zone, kept as text as in SQLite.

CREATE TABLE learner_progress (
    account_id           BIGINT   PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
    level                INTEGER  NOT NULL DEFAULT 1 CHECK (level >= 1),
    xp_in_level          INTEGER  NOT NULL DEFAULT 0 CHECK (xp_in_level >= 0),
    last_active_on       TEXT     NOT NULL,
    idle_levels_charged  INTEGER  NOT NULL DEFAULT 0
);
