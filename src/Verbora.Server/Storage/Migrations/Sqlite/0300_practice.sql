-- Practice questions (seeded from content), the sets issued to learners, submitted results and question reports.
-- List members (words, sentences, accepted answers) are JSON arrays of texts.

CREATE TABLE questions (
    qid            TEXT    PRIMARY KEY,
    cid            TEXT    NOT NULL,
    position       INTEGER NOT NULL,
    type           TEXT    NOT NULL,
    question       TEXT    NOT NULL,
    left_words     TEXT    NOT NULL,
    right_words    TEXT    NOT NULL,
    sentences      TEXT    NOT NULL,
    correct_index  INTEGER NOT NULL,
    answers        TEXT    NOT NULL,
    options        TEXT    NOT NULL
);

CREATE INDEX questions_course ON questions(cid, position);

-- The lesson whose questions a learner was last given; a submission may only answer questions of an issued lesson.
CREATE TABLE practice_issues (
    account_id  INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
    cid         TEXT    NOT NULL,
    issued_at   INTEGER NOT NULL,
    PRIMARY KEY (account_id, cid)
);

-- One row per accepted submission id: a retried submission finds its row and gets the same verdict.
CREATE TABLE practice_submissions (
    submission_id  TEXT    PRIMARY KEY,
    account_id     INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
    cid            TEXT    NOT NULL,
    score          INTEGER NOT NULL,
    corrects       INTEGER NOT NULL,
    incorrects     INTEGER NOT NULL,
    submitted_at   INTEGER NOT NULL
);

CREATE INDEX practice_submissions_account ON practice_submissions(account_id, cid);

CREATE TABLE question_reports (
    account_id   INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
    qid          TEXT    NOT NULL,
    reason       TEXT    NOT NULL,
    reported_at  INTEGER NOT NULL,
    PRIMARY KEY (account_id, qid)
);
