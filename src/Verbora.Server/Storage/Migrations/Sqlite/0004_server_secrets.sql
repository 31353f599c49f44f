-- Keys every instance of a school must share (PostgreSQL store only; the SQLite store keeps its keys in
-- files beside the database). Created here too so both stores have the same tables.

CREATE TABLE server_secrets (
    name   TEXT  PRIMARY KEY,
    value  BLOB  NOT NULL
);
