-- Learners, their sign-in sessions and pending one-time codes.
-- Instants are Unix milliseconds (UTC) so the same scripts port to PostgreSQL as BIGINT.

CREATE TABLE accounts (
    id            INTEGER PRIMARY KEY,
    phone_number  TEXT    NOT NULL UNIQUE,
    full_name     TEXT    NOT NULL,
    invite_code   TEXT    NOT NULL UNIQUE,
    inviter_id    INTEGER NULL REFERENCES accounts(id),
    created_at    INTEGER NOT NULL,
    confirmed_at  INTEGER NULL
);

CREATE INDEX accounts_inviter ON accounts(inviter_id);

-- Only the SHA-256 of a token is kept; the token itself exists on the learner's device alone.
CREATE TABLE sessions (
    id            INTEGER PRIMARY KEY,
    account_id    INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
    token_hash    BLOB    NOT NULL UNIQUE,
    device        TEXT    NOT NULL,
    created_at    INTEGER NOT NULL,
    last_used_at  INTEGER NOT NULL
);

CREATE INDEX sessions_account ON sessions(account_id);

-- code_hash is an HMAC keyed by a secret outside the database, so a copy of the
-- database alone does not let anyone try the million possible codes offline.
CREATE TABLE one_time_codes (
    id               INTEGER PRIMARY KEY,
    account_id       INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
    code_hash        BLOB    NOT NULL,
    created_at       INTEGER NOT NULL,
    expires_at       INTEGER NOT NULL,
    failed_attempts  INTEGER NOT NULL DEFAULT 0,
    used_at          INTEGER NULL
);

CREATE INDEX one_time_codes_account ON one_time_codes(account_id, id);
