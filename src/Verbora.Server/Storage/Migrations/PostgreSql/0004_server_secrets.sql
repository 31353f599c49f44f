-- Keys every instance of a school must share, made by whichever instance needs one first.
-- A key given as a setting (Verbora:Secrets:<Name>) is used instead and never stored here.

CREATE TABLE server_secrets (
    name   TEXT   PRIMARY KEY,
    value  BYTEA  NOT NULL
);
