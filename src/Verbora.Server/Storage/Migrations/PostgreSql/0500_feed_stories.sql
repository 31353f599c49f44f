-- The motivation feed and the story strip (seeded from content at start), and what each learner did with them.
-- A feed item's mid is kept as its compact JSON text (17 or "v-1"), the form the app compares.

CREATE TABLE feed_items (
    mid       TEXT    PRIMARY KEY,
    position  INTEGER NOT NULL,
    type      TEXT    NOT NULL,
    header    TEXT    NOT NULL,
    date      TEXT    NOT NULL,
    source    TEXT    NOT NULL
);

CREATE TABLE feed_likes (
    account_id  BIGINT  NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
    mid         TEXT    NOT NULL REFERENCES feed_items(mid) ON DELETE CASCADE,
    liked_at    BIGINT  NOT NULL,
    PRIMARY KEY (account_id, mid)
);

CREATE TABLE stories (
    sid       TEXT    PRIMARY KEY,
    position  INTEGER NOT NULL,
    title     TEXT    NOT NULL,
    icon      TEXT    NOT NULL,
    video     TEXT    NOT NULL
);

-- One row per learner and story: a view and a like count once however often they are sent.
CREATE TABLE story_views (
    account_id  BIGINT  NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
    sid         TEXT    NOT NULL REFERENCES stories(sid) ON DELETE CASCADE,
    viewed_at   BIGINT  NOT NULL,
    PRIMARY KEY (account_id, sid)
);

CREATE TABLE story_likes (
    account_id  BIGINT  NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
    sid         TEXT    NOT NULL REFERENCES stories(sid) ON DELETE CASCADE,
    liked_at    BIGINT  NOT NULL,
    PRIMARY KEY (account_id, sid)
);
