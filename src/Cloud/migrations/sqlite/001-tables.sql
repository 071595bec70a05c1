-- The service's tables. IF NOT EXISTS: databases made before migrations were recorded already hold them.
CREATE TABLE IF NOT EXISTS account (user_id TEXT PRIMARY KEY, token_hash TEXT NOT NULL UNIQUE, created INTEGER NOT NULL) WITHOUT ROWID;
CREATE TABLE IF NOT EXISTS state (user_id TEXT PRIMARY KEY, version INTEGER NOT NULL, priority INTEGER NOT NULL, updated INTEGER NOT NULL, data BLOB NOT NULL) WITHOUT ROWID;
CREATE TABLE IF NOT EXISTS file (user_id TEXT NOT NULL, temporary INTEGER NOT NULL, path TEXT NOT NULL, updated INTEGER NOT NULL, expires INTEGER, data BLOB NOT NULL, PRIMARY KEY (user_id, temporary, path)) WITHOUT ROWID;
CREATE TABLE IF NOT EXISTS message (seq INTEGER PRIMARY KEY AUTOINCREMENT, id TEXT NOT NULL UNIQUE, recipient TEXT NOT NULL, type TEXT NOT NULL, payload TEXT NOT NULL, reward TEXT, sender_id TEXT NOT NULL, sender_name TEXT NOT NULL, sent INTEGER NOT NULL, expiry INTEGER NOT NULL, push_id TEXT, read INTEGER NOT NULL DEFAULT 0);
CREATE INDEX IF NOT EXISTS message_recipient ON message (recipient, seq);
CREATE TABLE IF NOT EXISTS friendship (user_id TEXT NOT NULL, friend_id TEXT NOT NULL, PRIMARY KEY (user_id, friend_id)) WITHOUT ROWID;
CREATE TABLE IF NOT EXISTS idempotency (user_id TEXT NOT NULL, key TEXT NOT NULL, status INTEGER NOT NULL, json TEXT NOT NULL, created INTEGER NOT NULL, PRIMARY KEY (user_id, key)) WITHOUT ROWID;
CREATE TABLE IF NOT EXISTS board_score (board TEXT NOT NULL, sub TEXT NOT NULL, user_id TEXT NOT NULL, score REAL NOT NULL, context INTEGER NOT NULL, reached INTEGER NOT NULL, updated INTEGER NOT NULL, PRIMARY KEY (board, sub, user_id)) WITHOUT ROWID;
CREATE INDEX IF NOT EXISTS board_score_order ON board_score (board, sub, score, reached);
CREATE TABLE IF NOT EXISTS account_name (user_id TEXT PRIMARY KEY, name TEXT NOT NULL) WITHOUT ROWID;
CREATE TABLE IF NOT EXISTS friend_request (id TEXT PRIMARY KEY, sender TEXT NOT NULL, receiver TEXT NOT NULL, sent INTEGER NOT NULL, expiry INTEGER NOT NULL, state TEXT NOT NULL, answered INTEGER) WITHOUT ROWID;
CREATE INDEX IF NOT EXISTS friend_request_receiver ON friend_request (receiver, expiry);
CREATE INDEX IF NOT EXISTS friend_request_sender ON friend_request (sender, sent);
CREATE TABLE IF NOT EXISTS gift (id TEXT PRIMARY KEY, sender TEXT NOT NULL, receiver TEXT NOT NULL, kind TEXT NOT NULL, reward TEXT NOT NULL, amount INTEGER NOT NULL, sent INTEGER NOT NULL, collected INTEGER) WITHOUT ROWID;
CREATE INDEX IF NOT EXISTS gift_receiver ON gift (receiver, sent);
CREATE INDEX IF NOT EXISTS gift_sender ON gift (sender, sent);
CREATE TABLE IF NOT EXISTS live_result (type TEXT NOT NULL, scope TEXT NOT NULL, scope_id INTEGER NOT NULL, user_id TEXT NOT NULL, attribute TEXT NOT NULL, value REAL NOT NULL, PRIMARY KEY (type, scope, scope_id, user_id, attribute)) WITHOUT ROWID;
CREATE TABLE IF NOT EXISTS rcr_member (competition TEXT NOT NULL, user_id TEXT NOT NULL, tier INTEGER NOT NULL, status TEXT NOT NULL, squad_path TEXT NOT NULL DEFAULT '', squad_md5 TEXT NOT NULL DEFAULT '', gamer_name TEXT NOT NULL DEFAULT '', country TEXT NOT NULL DEFAULT '', PRIMARY KEY (competition, user_id)) WITHOUT ROWID;
CREATE TABLE IF NOT EXISTS rcr_league (league_guid TEXT PRIMARY KEY, competition TEXT NOT NULL, period INTEGER NOT NULL, tier INTEGER NOT NULL, created INTEGER NOT NULL, closed INTEGER NOT NULL DEFAULT 0) WITHOUT ROWID;
CREATE INDEX IF NOT EXISTS rcr_league_period ON rcr_league (competition, period, tier, closed);
CREATE TABLE IF NOT EXISTS rcr_league_member (league_guid TEXT NOT NULL, user_id TEXT NOT NULL, slot INTEGER NOT NULL, score REAL NOT NULL DEFAULT 0, PRIMARY KEY (league_guid, user_id)) WITHOUT ROWID;
CREATE INDEX IF NOT EXISTS rcr_league_member_user ON rcr_league_member (user_id);
CREATE TABLE IF NOT EXISTS rcr_game (league_guid TEXT NOT NULL, user_id TEXT NOT NULL, game_number INTEGER NOT NULL, opponent_id TEXT NOT NULL, points INTEGER NOT NULL, played INTEGER NOT NULL, PRIMARY KEY (league_guid, user_id, game_number)) WITHOUT ROWID;
CREATE TABLE IF NOT EXISTS rcr_score (competition TEXT NOT NULL, period INTEGER NOT NULL, user_id TEXT NOT NULL, tier INTEGER NOT NULL, country TEXT NOT NULL, score REAL NOT NULL, updated INTEGER NOT NULL, PRIMARY KEY (competition, period, user_id)) WITHOUT ROWID;

