-- Finished lessons, one row per learner, lesson and day (a report sent again the same day is the same row),
-- and each learner's day streak. Days are calendar dates (yyyy-MM-dd) in the school's time zone.

CREATE TABLE course_results (
    account_id   INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
    cid          TEXT    NOT NULL,
    day          TEXT    NOT NULL,
    reported_at  INTEGER NOT NULL,
    PRIMARY KEY (account_id, cid, day)
);

CREATE INDEX course_results_day ON course_results(account_id, day);

CREATE TABLE day_streaks (
    account_id  INTEGER PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
    streak      INTEGER NOT NULL CHECK (streak >= 0),
    last_day    TEXT    NOT NULL
);
