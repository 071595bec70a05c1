-- The embedded service's own clubs: kept out of friends, gifts and boards, given drawn results at a period's end.
ALTER TABLE account ADD COLUMN house_club BIGINT NOT NULL DEFAULT 0;
