-- What the catalogue shows of a lesson and where its video lies (relative to the content folder).
-- Filled by seeding from the content folder; size, hash and duration are computed from the video file.

ALTER TABLE courses ADD COLUMN locked    INTEGER NOT NULL DEFAULT 0;
ALTER TABLE courses ADD COLUMN xp_reward INTEGER NOT NULL DEFAULT 0;
ALTER TABLE courses ADD COLUMN topic     TEXT    NOT NULL DEFAULT '';
ALTER TABLE courses ADD COLUMN topic_fa  TEXT    NOT NULL DEFAULT '';
ALTER TABLE courses ADD COLUMN video     TEXT    NOT NULL DEFAULT '';
ALTER TABLE courses ADD COLUMN hash      TEXT    NOT NULL DEFAULT '';
ALTER TABLE courses ADD COLUMN size      INTEGER NOT NULL DEFAULT 0;
ALTER TABLE courses ADD COLUMN duration  INTEGER NOT NULL DEFAULT 0;
