-- The service's tables; text compares byte by byte, as in the SQLite store.
CREATE TABLE account (user_id TEXT COLLATE "C" PRIMARY KEY, token_hash TEXT COLLATE "C" NOT NULL UNIQUE, created BIGINT NOT NULL);
CREATE TABLE state (user_id TEXT COLLATE "C" PRIMARY KEY, version BIGINT NOT NULL, priority BIGINT NOT NULL, updated BIGINT NOT NULL, data BYTEA NOT NULL);
CREATE TABLE file (user_id TEXT COLLATE "C" NOT NULL, temporary BIGINT NOT NULL, path TEXT COLLATE "C" NOT NULL, updated BIGINT NOT NULL, expires BIGINT, data BYTEA NOT NULL, PRIMARY KEY (user_id, temporary, path));
CREATE TABLE message (seq BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY, id TEXT COLLATE "C" NOT NULL UNIQUE, recipient TEXT COLLATE "C" NOT NULL, type TEXT COLLATE "C" NOT NULL, payload TEXT COLLATE "C" NOT NULL, reward TEXT COLLATE "C", sender_id TEXT COLLATE "C" NOT NULL, sender_name TEXT COLLATE "C" NOT NULL, sent BIGINT NOT NULL, expiry BIGINT NOT NULL, push_id TEXT COLLATE "C", read BIGINT NOT NULL DEFAULT 0);
CREATE INDEX message_recipient ON message (recipient, seq);
CREATE TABLE friendship (user_id TEXT COLLATE "C" NOT NULL, friend_id TEXT COLLATE "C" NOT NULL, PRIMARY KEY (user_id, friend_id));
CREATE TABLE idempotency (user_id TEXT COLLATE "C" NOT NULL, key TEXT COLLATE "C" NOT NULL, status BIGINT NOT NULL, json TEXT COLLATE "C" NOT NULL, created BIGINT NOT NULL, PRIMARY KEY (user_id, key));
CREATE TABLE board_score (board TEXT COLLATE "C" NOT NULL, sub TEXT COLLATE "C" NOT NULL, user_id TEXT COLLATE "C" NOT NULL, score DOUBLE PRECISION NOT NULL, context BIGINT NOT NULL, reached BIGINT NOT NULL, updated BIGINT NOT NULL, PRIMARY KEY (board, sub, user_id));
CREATE INDEX board_score_order ON board_score (board, sub, score, reached);
CREATE TABLE account_name (user_id TEXT COLLATE "C" PRIMARY KEY, name TEXT COLLATE "C" NOT NULL);
CREATE TABLE friend_request (id TEXT COLLATE "C" PRIMARY KEY, sender TEXT COLLATE "C" NOT NULL, receiver TEXT COLLATE "C" NOT NULL, sent BIGINT NOT NULL, expiry BIGINT NOT NULL, state TEXT COLLATE "C" NOT NULL, answered BIGINT);
CREATE INDEX friend_request_receiver ON friend_request (receiver, expiry);
CREATE INDEX friend_request_sender ON friend_request (sender, sent);
CREATE TABLE gift (id TEXT COLLATE "C" PRIMARY KEY, sender TEXT COLLATE "C" NOT NULL, receiver TEXT COLLATE "C" NOT NULL, kind TEXT COLLATE "C" NOT NULL, reward TEXT COLLATE "C" NOT NULL, amount BIGINT NOT NULL, sent BIGINT NOT NULL, collected BIGINT);
CREATE INDEX gift_receiver ON gift (receiver, sent);
CREATE INDEX gift_sender ON gift (sender, sent);
CREATE TABLE live_result (type TEXT COLLATE "C" NOT NULL, scope TEXT COLLATE "C" NOT NULL, scope_id BIGINT NOT NULL, user_id TEXT COLLATE "C" NOT NULL, attribute TEXT COLLATE "C" NOT NULL, value DOUBLE PRECISION NOT NULL, PRIMARY KEY (type, scope, scope_id, user_id, attribute));
CREATE TABLE rcr_member (competition TEXT COLLATE "C" NOT NULL, user_id TEXT COLLATE "C" NOT NULL, tier BIGINT NOT NULL, status TEXT COLLATE "C" NOT NULL, squad_path TEXT COLLATE "C" NOT NULL DEFAULT '', squad_md5 TEXT COLLATE "C" NOT NULL DEFAULT '', gamer_name TEXT COLLATE "C" NOT NULL DEFAULT '', country TEXT COLLATE "C" NOT NULL DEFAULT '', PRIMARY KEY (competition, user_id));
CREATE TABLE rcr_league (league_guid TEXT COLLATE "C" PRIMARY KEY, competition TEXT COLLATE "C" NOT NULL, period BIGINT NOT NULL, tier BIGINT NOT NULL, created BIGINT NOT NULL, closed BIGINT NOT NULL DEFAULT 0);
CREATE INDEX rcr_league_period ON rcr_league (competition, period, tier, closed);
CREATE TABLE rcr_league_member (league_guid TEXT COLLATE "C" NOT NULL, user_id TEXT COLLATE "C" NOT NULL, slot BIGINT NOT NULL, score DOUBLE PRECISION NOT NULL DEFAULT 0, PRIMARY KEY (league_guid, user_id));
CREATE INDEX rcr_league_member_user ON rcr_league_member (user_id);
CREATE TABLE rcr_game (league_guid TEXT COLLATE "C" NOT NULL, user_id TEXT COLLATE "C" NOT NULL, game_number BIGINT NOT NULL, opponent_id TEXT COLLATE "C" NOT NULL, points BIGINT NOT NULL, played BIGINT NOT NULL, PRIMARY KEY (league_guid, user_id, game_number));
CREATE TABLE rcr_score (competition TEXT COLLATE "C" NOT NULL, period BIGINT NOT NULL, user_id TEXT COLLATE "C" NOT NULL, tier BIGINT NOT NULL, country TEXT COLLATE "C" NOT NULL, score DOUBLE PRECISION NOT NULL, updated BIGINT NOT NULL, PRIMARY KEY (competition, period, user_id));

