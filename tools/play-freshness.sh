# Sourced by ./play: whether the game needs building before it runs.
# play_stale ROOT STAMP prints the first input newer than STAMP (the mark of the last good build) and succeeds when
# a build is due: a source, project or build setting, or an asset, changed since it (a folder counts, so a file
# removed from it does too), or there is no mark yet. It fails, printing nothing, when the build is up to date.
play_stale() {
  local root="$1" stamp="$2" inputs=() f
  [ -e "$stamp" ] || { echo "$stamp"; return 0; }
  for f in src assets Directory.Build.props Directory.Build.targets Directory.Packages.props global.json NuGet.config; do
    [ -e "$root/$f" ] && inputs+=("$root/$f")
  done
  [ "${#inputs[@]}" -gt 0 ] || return 1
  local newer
  newer="$(find "${inputs[@]}" \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit)"
  [ -n "$newer" ] && { echo "$newer"; return 0; }
  return 1
}
