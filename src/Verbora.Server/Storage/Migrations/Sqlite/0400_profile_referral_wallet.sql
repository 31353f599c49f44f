-- A learner's profile beside the account row, the referral ledger (purchases made by invited learners),
-- bank cards and withdrawal requests. Money is in rials, whole numbers.

CREATE TABLE profiles (
    account_id  INTEGER PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
    email       TEXT    NULL,
    -- The address lower-cased: one account per address, whatever the letter case.
    email_key   TEXT    NULL UNIQUE,
    address     TEXT    NOT NULL DEFAULT '',
    updated_at  INTEGER NOT NULL
);

-- The picture as re-encoded by the server (JPEG); picture_id is random, so addresses cannot be guessed.
CREATE TABLE profile_pictures (
    account_id  INTEGER PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
    picture_id  TEXT    NOT NULL UNIQUE,
    jpeg        BLOB    NOT NULL,
    width       INTEGER NOT NULL,
    height      INTEGER NOT NULL,
    uploaded_at INTEGER NOT NULL
);

-- A purchase by a learner; the learner's inviter earns a share of it.
CREATE TABLE purchases (
    id            INTEGER PRIMARY KEY,
    account_id    INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
    amount        INTEGER NOT NULL CHECK (amount > 0),
    description   TEXT    NOT NULL,
    purchased_at  INTEGER NOT NULL
);

CREATE INDEX purchases_account ON purchases(account_id, purchased_at);

CREATE TABLE bank_cards (
    account_id     INTEGER PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
    card_number    TEXT    NOT NULL,
    holder_name    TEXT    NOT NULL,
    registered_at  INTEGER NOT NULL
);

CREATE TABLE withdrawals (
    id            INTEGER PRIMARY KEY,
    account_id    INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
    amount        INTEGER NOT NULL CHECK (amount > 0),
    card_number   TEXT    NOT NULL,
    status        TEXT    NOT NULL,
    requested_at  INTEGER NOT NULL
);

CREATE INDEX withdrawals_account ON withdrawals(account_id);

-- One pending request per learner, enforced by the store itself.
CREATE UNIQUE INDEX withdrawals_one_pending ON withdrawals(account_id) WHERE status = 'pending';
