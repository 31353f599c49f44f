-- The lessons of the offer (filled by content seeding) and which learner watched which.

CREATE TABLE courses (
    cid           TEXT     PRIMARY KEY,
    course_index  INTEGER  NOT NULL,
    stage         TEXT     NOT NULL,
    type          TEXT     NOT NULL
);

CREATE INDEX courses_index ON courses(type, course_index);

CREATE TABLE watched_courses (
    account_id  BIGINT  NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
    cid         TEXT    NOT NULL REFERENCES courses(cid) ON DELETE CASCADE,
    watched_at  BIGINT  NOT NULL,
    PRIMARY KEY (account_id, cid)
);
